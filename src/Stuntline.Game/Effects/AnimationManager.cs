using Stuntline.Engine.Core;
using Stuntline.Engine.Tweening;

namespace Stuntline.Game.Effects;

/// <summary>
/// Flies a scenery object (a plane, a flock of birds) for ever along the path placed on this object
/// or one of its children, facing along its way.
/// </summary>
public sealed class AnimationManager : Component
{
    public enum AnimType
    {
        FlyPlane,
        FlyBirds,
        FlyBalloon,
    }

    public AnimType animType;
    public GameObject? _Target;
    private TweenPath? _Path;

    protected override void OnStart()
    {
        _Path = GetComponentInChildren<TweenPath>();
        switch (animType)
        {
            case AnimType.FlyPlane: MovePlane(); break;
            case AnimType.FlyBirds: MoveBirds(); break;
            // A balloon drifts by its own props; no flight is started for it.
            case AnimType.FlyBalloon: break;
        }
    }

    private void MovePlane() => Fly(15);

    private void MoveBirds() => Fly(20);

    private void Fly(int seconds)
    {
        if (_Path == null || !GameObject.Exists(_Target) || _Path.Nodes.Count < 2) return;
        Tween.MoveTo(_Target!, TweenArgs.Of("path", _Path.Nodes, "time", (float)seconds, "orienttopath", true,
            "easetype", Ease.Linear, "looptype", TweenLoop.Loop));
    }
}

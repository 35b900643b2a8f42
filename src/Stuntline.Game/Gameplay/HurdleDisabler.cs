using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

/// <summary>Removes a movable hurdle once it falls into a dead zone.</summary>
public sealed class HurdleDisabler : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.deadZoneTag)) GameObject.SetActive(false);
    }
}

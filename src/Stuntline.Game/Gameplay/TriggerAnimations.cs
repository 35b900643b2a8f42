using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Effects;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

/// <summary>A trigger ahead of an animated prop: the prop stays hidden until the player arrives, then starts for good.</summary>
public sealed class TriggerAnimations : Component
{
    public MRS_Manager? mRS_Manager;

    protected override void OnStart()
    {
        if (mRS_Manager == null || !Exists(mRS_Manager)) return;
        mRS_Manager.GameObject.SetActive(false);
        mRS_Manager.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.playerTag) || mRS_Manager == null || !Exists(mRS_Manager)) return;
        mRS_Manager.GameObject.SetActive(true);
        mRS_Manager.Enabled = true;
    }
}

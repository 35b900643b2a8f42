using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Effects;

/// <summary>
/// Switches a list of objects on one by one, <see cref="delayValue"/> seconds of real time apart,
/// then removes its own object.
/// </summary>
public sealed class EnableComponentsInOrder : Component
{
    public float delayValue = 0.02f;
    public List<GameObject> componentsToEnableWithDelay = new();
    private WaitSeconds? delay;

    protected override void OnStart()
    {
        delay = Wait.RealSeconds(delayValue);
        StartSequence(EnableInOrder());
    }

    private IEnumerator EnableInOrder()
    {
        yield return delay;
        foreach (var item in componentsToEnableWithDelay)
        {
            if (GameObject.Exists(item)) item.SetActive(true);
            yield return delay;
        }
        yield return delay;
        GameObject.Destroy();
    }
}

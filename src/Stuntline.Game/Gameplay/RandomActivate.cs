using Stuntline.Engine.Core;

namespace Stuntline.Game.Gameplay;

/// <summary>Shows exactly one of a group of alternative objects, chosen afresh at every enabling.</summary>
public sealed class RandomActivate : Component
{
    public List<GameObject?> btnsList = new();

    protected override void OnEnable()
    {
        foreach (var obj in btnsList)
        {
            if (GameObject.Exists(obj)) obj!.SetActive(false);
        }
        if (btnsList.Count == 0) return;
        var chosen = btnsList[Host.Random.Next(0, btnsList.Count)];
        if (GameObject.Exists(chosen)) chosen!.SetActive(true);
    }
}

using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

/// <summary>Paints a rival's body in one of its colours, chosen at random before the first frame.</summary>
public sealed class RandomAICarColor : Component
{
    public Color[] carColors = [];

    protected override void OnStart()
    {
        if (carColors.Length == 0) return;
        Helper.SetColors(GameObject, carColors[Host.Random.Next(0, carColors.Length)]);
    }
}

using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tweening;

/// <summary>
/// A designed flight path: scene transforms listed in travel order. Pass it (or its
/// <see cref="Nodes"/>) as the "path" of a move tween; the nodes' world positions are read when
/// the tween begins, so moving a node later does not bend a flight already under way.
/// </summary>
public sealed class TweenPath : Component
{
    public List<Transform> Nodes { get; } = new();

    /// <summary>The nodes' world positions now, skipping nodes whose objects were destroyed.</summary>
    public List<Vector3> WorldPoints()
    {
        var points = new List<Vector3>(Nodes.Count);
        foreach (var node in Nodes)
        {
            if (node != null && GameObject.Exists(node.GameObject)) points.Add(node.Position);
        }
        return points;
    }
}

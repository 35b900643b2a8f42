using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every other filter that holds it.</summary>
    public Mesh? Mesh { get; set; }
}

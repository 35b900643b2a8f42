using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>: material i draws submesh i, and
/// materials beyond the last submesh draw it again over itself. Drawn while enabled on an active
/// object. Main thread only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] shared = [];
    private Material[]? instances;

    /// <summary>The materials as assigned; changing one changes every renderer that shares it.</summary>
    public Material[] SharedMaterials
    {
        get => [.. shared];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shared = [.. value];
            instances = null;
        }
    }

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set => SharedMaterials = value == null ? [] : [value, .. shared.Skip(1)];
    }

    /// <summary>
    /// This renderer's own copies of its materials, made on first read (each named
    /// "&lt;name&gt; (Instance)"), so changing them changes this object only. Assigning sets them as the
    /// renderer's own materials without copying.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            if (instances == null)
            {
                instances = new Material[shared.Length];
                for (int i = 0; i < shared.Length; i++)
                {
                    instances[i] = new Material(shared[i]) { Name = shared[i].Name + " (Instance)" };
                }
                shared = [.. instances];
            }
            return [.. instances];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shared = [.. value];
            instances = [.. value];
        }
    }

    /// <summary>The renderer's own copy of its first material (see <see cref="Materials"/>).</summary>
    public Material? Material
    {
        get
        {
            var m = Materials;
            return m.Length > 0 ? m[0] : null;
        }
        set => Materials = value == null ? [] : [value, .. Materials.Skip(1)];
    }

    /// <summary>What the backend draws: the instances if made, else the shared materials.</summary>
    public IReadOnlyList<Material> DrawMaterials => shared;

    /// <summary>The mesh of this object's <see cref="MeshFilter"/>, if any.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    /// <summary>
    /// Always draws the mesh itself, never its <see cref="Rendering.Mesh.Coarse"/> stand-in nor
    /// leaves it out for being tiny: for the player's own car, which the camera can come right up to.
    /// </summary>
    public bool FullDetail { get; set; }

    /// <summary>World-space box around the mesh, or null without one.</summary>
    public Bounds? WorldBounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : null;

    protected override void OnEnable() => Host.Rendering().Add(this);
    protected override void OnDisable() => Host.Rendering().Remove(this);
}

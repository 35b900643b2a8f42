namespace Stuntline.Engine.Physics;

/// <summary>
/// The 32 physics layers and their names, shared by every host of the process. Layer 0 is "Default"
/// and layer 2 "Ignore Raycast" (left out of <see cref="DefaultRaycastLayers"/>); content names the rest.
/// </summary>
/// <remarks>Thread-safe; names are usually set once while content is built.</remarks>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer except "Ignore Raycast": the mask a raycast uses when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public const int Everything = ~0;

    private static readonly Lock Gate = new();
    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        return names;
    }

    /// <summary>Names layer <paramref name="layer"/>; an empty name clears it.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            for (int i = 0; i < Count; i++)
            {
                if (i != layer && name.Length > 0 && Names[i] == name)
                    throw new ArgumentException($"Layer name '{name}' is already used by layer {i}; clear it first.", nameof(name));
            }
            Names[layer] = name;
        }
    }

    /// <summary>The layer with this name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Gate)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= Count) return "";
        lock (Gate)
        {
            return Names[layer];
        }
    }
}

/// <summary>A set of layers as a bit mask; converts to and from <see cref="int"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(Layers.Everything);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

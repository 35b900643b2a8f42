using System.Globalization;
using System.Numerics;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// A running 64-bit FNV-1a hash of a car's poses, bit for bit: two drives that end with the same
/// digest went the same way on every frame, so it shows whether a drive repeats between processes
/// or machines without keeping the path itself.
/// </summary>
public struct PathDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong hash;
    private bool started;

    public void Add(Vector3 position, Quaternion rotation)
    {
        Add(position.X);
        Add(position.Y);
        Add(position.Z);
        Add(rotation.X);
        Add(rotation.Y);
        Add(rotation.Z);
        Add(rotation.W);
    }

    /// <summary>Folds in another digest's text (a level's crash runs, one after another); null adds a marker.</summary>
    public void Add(string? digest)
    {
        foreach (char c in digest ?? "-") Mix((byte)c);
        Mix(0);
    }

    private void Add(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++) Mix((byte)(bits >> (8 * i)));
    }

    private void Mix(byte b)
    {
        if (!started)
        {
            hash = Offset;
            started = true;
        }
        hash = (hash ^ b) * Prime;
    }

    /// <summary>Sixteen hex digits, or null when nothing was added.</summary>
    public override readonly string? ToString() => started ? hash.ToString("x16", CultureInfo.InvariantCulture) : null;
}

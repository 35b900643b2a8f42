using System.Text;
using Stuntline.Engine.Platform;

namespace Stuntline.Tests.Shared;

/// <summary>
/// A file store in memory that keeps bytes, not text, and reads them by the disk store's rules
/// (size cap, UTF-8 only), so thousands of damaged files can be tried without touching a disk.
/// </summary>
public sealed class ByteFileStore : IFileStore
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public bool Exists(string path) => Files.ContainsKey(path);

    public string ReadAllText(string path)
    {
        if (!Files.TryGetValue(path, out var bytes)) throw new FileNotFoundException(path);
        if (bytes.Length == 0) throw new RefusedFileException(path, "is empty or not a regular file");
        if (bytes.Length > BoundedFileReader.DefaultMaxBytes) throw new RefusedFileException(path, "is too big");
        return BoundedFileReader.DecodeText(bytes, path);
    }

    public void WriteAllTextAtomic(string path, string text) => Files[path] = Encoding.UTF8.GetBytes(text);

    public void Delete(string path) => Files.Remove(path);

    public void Move(string from, string to)
    {
        Files[to] = Files.TryGetValue(from, out var bytes) ? bytes : throw new FileNotFoundException(from);
        Files.Remove(from);
    }

    public void Copy(string from, string to) => Files[to] = (byte[])(Files.TryGetValue(from, out var bytes) ? bytes : throw new FileNotFoundException(from)).Clone();
}

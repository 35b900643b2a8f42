namespace Stuntline.Content.Tracks;

/// <summary>
/// A level file that cannot be read or does not make a drivable track. The message names the file
/// and, for each problem, the piece or item (numbered from 1, with its kind) and what is wrong.
/// </summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, IReadOnlyList<string> problems, Exception? inner = null)
        : base(Format(fileName, problems), inner)
    {
        FileName = fileName;
        Problems = problems;
    }

    public string FileName { get; }

    /// <summary>Each problem on its own, as "piece 4 (loop): radius ..." or "no finish".</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string Format(string fileName, IReadOnlyList<string> problems) =>
        problems.Count == 1
            ? $"{fileName}: {problems[0]}"
            : $"{fileName}: {problems.Count} problems:{string.Concat(problems.Select(p => "\n  " + p))}";
}

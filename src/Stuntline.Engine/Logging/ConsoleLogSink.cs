namespace Stuntline.Engine.Logging;

/// <summary>Writes log lines to standard error, keeping standard output for command results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string line)
    {
        lock (gate) Console.Error.WriteLine(line);
    }
}

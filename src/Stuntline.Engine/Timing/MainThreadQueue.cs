using System.Collections.Concurrent;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Timing;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame, in order.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Thread-safe. The action runs on the main thread during the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Pending => queue.Count;

    internal void Drain()
    {
        // Only what was queued before this drain: work posted by the actions waits a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread work failed: {e}");
            }
        }
    }
}

using System.Runtime.InteropServices;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Raylib.Window;

/// <summary>
/// Settles how the C library's allocator keeps freed memory, for the graphics driver's sake. A
/// software GL driver allocates several megabytes in small blocks every frame and frees them at its
/// end; with the allocator's defaults the top of the heap is given back to the system each time
/// and faulted in again page by page in the next frame (about forty growths of the heap and 2,000
/// page faults a frame on the heaviest levels), on the main thread, the one that limits the frame.
/// Fixing these two also fixes the size from which blocks get pages of their own at its default
/// (128 KB); no steady frame allocates blocks that large. Only glibc on Linux; elsewhere nothing is done.
/// </summary>
public static class NativeHeap
{
    // The allocator's parameter numbers (malloc.h).
    private const int TrimThresholdParameter = -1;
    private const int TopPadParameter = -2;

    /// <summary>
    /// Free memory at the top of the heap is kept up to this much: above a frame's churn (about
    /// 8 MB on the heaviest levels), so the pages a frame touched stay for the next one. It costs no
    /// extra peak, since the churn was resident at its height every frame anyway.
    /// </summary>
    public const int TrimThresholdBytes = 32 << 20;

    /// <summary>Each growth of the heap asks for this much more, so a frame's churn is one request, not forty.</summary>
    public const int TopPadBytes = 4 << 20;

    /// <summary>Applies the settings once; call early on the main thread, before the window opens. Returns whether they took.</summary>
    public static unsafe bool KeepFrameChurn()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        // glibc's own export: another C library's mallopt takes other parameters or none.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        bool ok = mallopt(TrimThresholdParameter, TrimThresholdBytes) == 1
            & mallopt(TopPadParameter, TopPadBytes) == 1;
        if (!ok) Log.Warn("The native allocator refused its settings; frames may run a little slower.");
        return ok;
    }
}

using System.Reflection;
using System.Runtime.InteropServices;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>What the OpenGL context says about itself. Main thread, after the window is open.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name (GL_RENDERER), or empty when it cannot be asked.</summary>
    public static string RendererName()
    {
        try
        {
            var getString = GetStringFunction();
            if (getString == null) return "";
            var text = getString(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    private static delegate* unmanaged<void> finish;
    private static bool finishLooked;

    /// <summary>Waits until the renderer has finished every drawing call made so far (glFinish); does nothing where it cannot be found.</summary>
    public static void Finish()
    {
        if (!finishLooked)
        {
            finishLooked = true;
            finish = (delegate* unmanaged<void>)LoaderSlot("glad_glFinish");
        }
        if (finish != null) finish();
    }

    /// <summary>The GL function the drawing library loaded into its exported variable <paramref name="name"/>; 0 when there is none.</summary>
    private static nint LoaderSlot(string name)
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, name, out var slot))
            {
                return *(nint*)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No drawing library to ask: the caller goes without.
        }
        return 0;
    }

    private static delegate* unmanaged<uint, byte*> GetStringFunction()
    {
        // The drawing library loads the GL entry points itself and keeps glGetString in a variable it exports.
        var loaded = LoaderSlot("glad_glGetString");
        if (loaded != 0) return (delegate* unmanaged<uint, byte*>)loaded;
        // Otherwise ask the system's GL library, which answers for the context current on this thread.
        string[] systemLibraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in systemLibraries)
        {
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var gl)
                && NativeLibrary.TryGetExport(gl, "glGetString", out var function))
            {
                return (delegate* unmanaged<uint, byte*>)function;
            }
        }
        return null;
    }
}

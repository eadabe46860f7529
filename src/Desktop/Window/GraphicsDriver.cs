using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// What draws the window: the OpenGL driver's own name for its renderer, read from the system's
/// OpenGL library once the window's context is current, and whether that is a rasteriser that runs
/// on the processor (a machine with no graphics card, a virtual machine, a remote desktop).
/// </summary>
internal static class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    // Mesa's llvmpipe, softpipe and swrast, Windows' own GDI renderer, and SwiftShader.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "swiftshader" };

    /// <summary>The current context's GL_RENDERER text, or null when it cannot be read.</summary>
    public static unsafe string? Renderer()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var export)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            var text = getString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        finally
        {
            // Held no longer than the read: the windowing library loads and unloads it with the window.
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>
    /// Before any window is open: true when OpenGL can only rasterise on the processor here (asked
    /// for through Mesa's switches, or on Linux no graphics device node at all, as on a virtual
    /// screen or in a container).
    /// </summary>
    public static bool LikelySoftware(Func<string, string?> environment, Func<string, bool> deviceExists)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" or "yes") return true;
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !deviceExists("/dev/dri") && !deviceExists("/dev/nvidia0");
    }

    /// <summary>True when the named renderer draws on the processor.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer == null) return false;
        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
}

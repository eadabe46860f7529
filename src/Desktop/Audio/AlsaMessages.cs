using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library's own error lines off standard error while the sound device is
/// opened: without a sound card it prints some 35 lines of its configuration search before the
/// game's one-line notice ("No sound device; the game plays silently.") says the same. Elsewhere,
/// or where the library is not installed, this does nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _quiet;

    /// <summary>Points the library's error handler at one that drops the lines; safe to call more than once.</summary>
    public static void Quiet()
    {
        if (_quiet || !OperatingSystem.IsLinux()) return;
        _quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; one that reads none of its arguments may take the fixed ones only.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}

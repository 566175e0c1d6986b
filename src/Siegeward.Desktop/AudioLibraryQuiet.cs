using System.Runtime.InteropServices;

namespace Siegeward.Desktop;

/// <summary>
/// Keeps the sound library's own complaints off the terminal. Without a sound card ALSA prints some thirty
/// lines of its configuration errors to stderr while the audio device is probed; the game says it once, in
/// its own words and in its log. On Linux the library's error handler is replaced by one that drops them.
/// </summary>
internal static unsafe class AudioLibraryQuiet
{
    private static bool _done;

    /// <summary>Installs the silent handler once, where libasound exists; elsewhere it does nothing.</summary>
    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;

        // The same soname the audio backend opens, so both see one library and one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}

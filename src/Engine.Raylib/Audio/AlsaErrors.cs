using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Audio;

/// <summary>
/// Keeps alsa-lib quiet: on a machine without a sound server the output's probe of ALSA devices
/// prints a screenful of errors to the terminal. The game logs the one line that matters itself.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_done;

    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux())
            return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The C handler is variadic; the trailing arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>Hands the C heap's free pages back to the system (glibc's malloc_trim); elsewhere it does nothing.</summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its heap keeps its pages, nothing else changes.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>Keeps the C heap small on glibc (its malloc_trim and arena limit); elsewhere it does nothing.</summary>
public static partial class NativeHeap
{
    private const int M_ARENA_MAX = -8;

    /// <summary>
    /// Lets the C heap use two arenas rather than one for each thread that ever allocated: every pool thread
    /// that decoded a picture would keep megabytes of its own arena resident. Call before the first pool thread runs.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallOpt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: it keeps its own arenas.
        }
    }

    /// <summary>Hands the free pages of every arena back to the system.</summary>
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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

/*
 * Builds a one-line memory summary by summing what each font reports for its atlases, reading the
 * texture loader's and audio device's own counters, and adding the managed heap and resident size
 * of the current process.
 */
using System.Globalization;
using Durak.Engine.Raylib.Audio;
using Durak.Engine.Raylib.Fonts;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>One line on the large buffers the window holds: pictures, font atlases, sound clips, and the process's own figures.</summary>
public static class MemoryReport
{
    public static string Describe(RaylibTextureLoader textures, IEnumerable<RaylibFont> fonts, RaylibAudioDevice? audio)
    {
        var atlasCount = 0;
        long atlasBytes = 0;
        // A font that appears twice in the sequence is counted twice.
        foreach (var font in fonts)
        {
            var (count, bytes) = font.AtlasMemory;
            atlasCount += count;
            atlasBytes += bytes;
        }

        // Without an audio device the line still shows sound clips, as 0 (0.0 MiB).
        var (clips, clipBytes) = audio?.ClipMemory ?? (0, 0);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        // The heap figure is read without forcing a collection, so it can include garbage not yet
        // collected.
        return string.Create(CultureInfo.InvariantCulture,
            $"pictures {textures.LoadedCount} in video memory ({Mib(textures.LoadedBytes)}), {textures.PendingCount} not drawn yet; " +
            $"font atlases {atlasCount} ({Mib(atlasBytes)}); sound clips {clips} ({Mib(clipBytes)}); " +
            $"managed heap {Mib(GC.GetTotalMemory(false))}; resident {Mib(process.WorkingSet64)}");
    }

    /// <summary>
    /// Divides by 1024 × 1024 as a double to keep the fraction: 1,572,864 bytes gives "1.5 MiB",
    /// with a point in every locale.
    /// </summary>
    private static string Mib(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MiB");
}

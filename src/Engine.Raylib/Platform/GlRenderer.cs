using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Platform;

/// <summary>What draws the window: the OpenGL renderer's name, and whether it is the CPU (Mesa's llvmpipe and the like).</summary>
public static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic", "apple software renderer"];

    /// <summary>The renderer of the current context, null when it cannot be asked. Call after the window opened.</summary>
    public static string? Name()
    {
        foreach (var library in Libraries())
        {
            if (!NativeLibrary.TryLoad(library, out var gl))
                continue;
            try
            {
                if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
                    continue;
                var text = ((delegate* unmanaged<uint, byte*>)getString)(GL_RENDERER);
                return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
            finally
            {
                NativeLibrary.Free(gl);
            }
        }

        return null;
    }

    public static bool IsSoftware(string renderer) =>
        SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}

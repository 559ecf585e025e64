using System.Buffers.Binary;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Two things raylib does not pass on from GLFW: every press of a mouse button (raylib keeps only the
/// button's state after the poll, so a quick tap that is pressed and released between two frames
/// vanishes) and the window's refresh requests (an expose, a map after re-parenting), after which the
/// window must be drawn even though nothing in the game changed. GLFW sits inside raylib's library
/// without exported symbols, so its two setters are found in the library's own symbol table; raylib's
/// mouse callback stays in place and is called from ours. Where the library has no symbol table (other
/// builds, other systems) nothing is hooked and the game runs as before.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int LEFT_BUTTON = 0;
    private const int GLFW_PRESS = 1;

    private static delegate* unmanaged<nint, int, int, int, void> _raylibMouseButton;
    private static int _presses;
    private static int _releases;
    private static bool _refreshAsked;

    /// <summary>Null when both hooks are in; otherwise why not.</summary>
    public static string? Install()
    {
        if (!OperatingSystem.IsLinux())
            return "only the Linux build of raylib carries its symbol table";
        if (LibraryPath() is not { } path)
            return "raylib's library was not found among the loaded ones";
        var symbols = ElfSymbols.Read(path, ["InitWindow", "PollInputEvents", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback"]);
        if (symbols.Count < 4 || !NativeLibrary.TryLoad(path, out var library))
            return "raylib's library has no symbol table for GLFW";
        // The load address, checked against a second exported function, so a wrong table is never called into.
        var bias = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
        if (NativeLibrary.GetExport(library, "PollInputEvents") - (nint)symbols["PollInputEvents"] != bias)
            return "raylib's symbol table does not match the loaded library";
        var window = (nint)RL.GetWindowHandle();
        if (window == 0)
            return "the window is not open";

        var setMouseButton = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        var setRefresh = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)symbols["glfwSetWindowRefreshCallback"]);
        _raylibMouseButton = (delegate* unmanaged<nint, int, int, int, void>)setMouseButton(window,
            (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
        setRefresh(window, (nint)(delegate* unmanaged<nint, void>)&OnRefresh);
        return null;
    }

    /// <summary>Presses and releases of the left button since the last call; called once a frame after the poll.</summary>
    public static (int Presses, int Releases) TakeClicks()
    {
        var clicks = (_presses, _releases);
        _presses = 0;
        _releases = 0;
        return clicks;
    }

    /// <summary>Whether the system asked for the window to be drawn again since the last call.</summary>
    public static bool TakeRefresh()
    {
        var asked = _refreshAsked;
        _refreshAsked = false;
        return asked;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LEFT_BUTTON)
        {
            if (action == GLFW_PRESS)
                _presses++;
            else
                _releases++;
        }

        if (_raylibMouseButton is not null)
            _raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint window) => _refreshAsked = true;

    private static string? LibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal))
                return line[at..];
            if (at >= 0 && line.Contains("/libraylib.so.", StringComparison.Ordinal))
                return line[at..];
        }

        return null;
    }

    /// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static class ElfSymbols
    {
        private const int SHT_SYMTAB = 2;

        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
        {
            var found = new Dictionary<string, ulong>();
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                return found;
            }

            var span = file.AsSpan();
            if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
                return found;
            var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (var i = 0; i < sectionCount; i++)
            {
                var section = span.Slice(sectionsAt + i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SHT_SYMTAB)
                    continue;
                var symbolsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
                var symbolsSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
                var stringsSection = span.Slice(sectionsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize, sectionSize);
                var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(stringsSection[0x18..]);
                for (var at = symbolsAt; at + 24 <= symbolsAt + symbolsSize; at += 24)
                {
                    var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                    var end = span[nameAt..].IndexOf((byte)0);
                    var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
                    if (value != 0 && names.Contains(name))
                        found.TryAdd(name, value);
                }
            }

            return found;
        }
    }
}

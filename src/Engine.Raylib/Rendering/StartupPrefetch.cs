using System.Globalization;
using Durak.Engine.Raylib.Fonts;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// What the last run's first frame drew, decoded again while this run's window is still opening: each
/// start writes the list of pictures and atlas sizes its first frame needed, and the next start decodes
/// those pictures on pool threads from the first moment and has the atlases rasterised as soon as the
/// fonts are read. A picture the list names but the frame no longer draws is freed once the frame is up.
/// </summary>
public sealed class StartupPrefetch
{
    private const string PICTURE = "picture";
    private const string ATLAS = "atlas";

    private readonly object _gate = new();
    private readonly string _listFile;
    private readonly Dictionary<string, PictureDecode> _pictures = new(StringComparer.Ordinal);
    private readonly List<(string Font, int Size)> _atlases = new();
    private bool _closed;

    private StartupPrefetch(string listFile) => _listFile = listFile;

    /// <summary>
    /// Starts decoding the pictures the list at <paramref name="listFile"/> names, as files under
    /// <paramref name="imagesFolder"/> ("UI/table_felt" is UI/table_felt.png); reading happens off this thread.
    /// A missing or unreadable list starts nothing.
    /// </summary>
    public static StartupPrefetch Start(string listFile, string imagesFolder)
    {
        var prefetch = new StartupPrefetch(listFile);
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Prefetch.Read(state.Images), (Prefetch: prefetch, Images: imagesFolder), preferLocal: false);
        return prefetch;
    }

    private void Read(string imagesFolder)
    {
        string[] lines;
        try
        {
            lines = File.Exists(_listFile) ? File.ReadAllLines(_listFile) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var line in lines)
        {
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts is [ATLAS, var font, var sizeText] && int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            {
                lock (_gate)
                    _atlases.Add((font, size));
                continue;
            }

            if (parts is not [PICTURE, var name] || name.Contains("..", StringComparison.Ordinal))
                continue;
            var file = Path.Combine(imagesFolder, name + ".png");
            byte[] bytes;
            try
            {
                if (!File.Exists(file))
                    continue;
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var decode = new PictureDecode(bytes, ".png", name);
            lock (_gate)
            {
                if (_closed || !_pictures.TryAdd(name, decode))
                    continue;
            }

            decode.Start();
        }
    }

    /// <summary>The decode started for this picture, if the list named it and the file is the one read.</summary>
    internal PictureDecode? Take(string name, int encodedLength)
    {
        lock (_gate)
        {
            if (!_pictures.Remove(name, out var decode))
                return null;
            if (decode.EncodedLength == encodedLength)
                return decode;
            decode.Abandon();
            return null;
        }
    }

    /// <summary>Starts rasterising the atlases the list names for <paramref name="font"/>.</summary>
    public void PrefetchAtlases(RaylibFont font)
    {
        int[] sizes;
        lock (_gate)
            sizes = _atlases.Where(a => a.Font == font.Name).Select(a => a.Size).ToArray();
        font.PrefetchAtlases(sizes);
    }

    /// <summary>
    /// Once the first frame is up: writes what it drew for the next start and frees what was decoded
    /// for it in vain. Runs once; later calls do nothing.
    /// </summary>
    public void Save(RaylibTextureLoader textures, IEnumerable<RaylibFont> fonts)
    {
        PictureDecode[] unused;
        lock (_gate)
        {
            if (_closed)
                return;
            _closed = true;
            unused = _pictures.Values.ToArray();
            _pictures.Clear();
        }

        foreach (var decode in unused)
            decode.Abandon();
        var lines = textures.StopRecording().Select(name => $"{PICTURE} {name}")
            .Concat(fonts.SelectMany(f => f.MadeAtlasSizes.Select(size => string.Create(CultureInfo.InvariantCulture, $"{ATLAS} {f.Name} {size}"))));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_listFile)!);
            File.WriteAllLines(_listFile, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start is a little slower.
        }
    }
}

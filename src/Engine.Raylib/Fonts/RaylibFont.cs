using System.Numerics;
using Durak.Engine.Rendering;

namespace Durak.Engine.Raylib.Fonts;

/// <summary>
/// A TrueType font drawn from atlases rasterised at a ladder of pixel sizes; each run picks the
/// smallest atlas at least as large as it appears on screen, so text stays crisp at any window
/// size. Sizes are em sizes in design pixels; widths come from the font's own metrics.
/// </summary>
public sealed class RaylibFont : IFont, IFontMetrics, IDisposable
{
    // Ascender-to-descender heights in window pixels; atlases are made on first use.
    private static readonly int[] AtlasSizes = [14, 18, 22, 26, 32, 38, 46, 56, 68, 82, 100, 122, 150, 184];

    private readonly byte[] _file;
    private readonly int[] _codepoints;
    private readonly HashSet<int> _available;
    private readonly TrueTypeMetrics _metrics;
    private readonly FontAtlas?[] _atlases = new FontAtlas?[AtlasSizes.Length];
    private readonly AtlasJob?[] _jobs = new AtlasJob?[AtlasSizes.Length];
    private readonly float _fallbackAdvance;

    public RaylibFont(string name, byte[] file, IReadOnlyList<int>? codepoints = null)
    {
        Name = name;
        _file = file;
        _metrics = TrueTypeMetrics.Read(file, codepoints ?? Codepoints.Default);
        _codepoints = (codepoints ?? Codepoints.Default).Where(_metrics.HasGlyph).ToArray();
        _available = _codepoints.ToHashSet();
        _fallbackAdvance = _metrics.AdvanceEm(Codepoints.Fallback);
    }

    public static RaylibFont FromFile(string path) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public string Name { get; }

    public IFontMetrics Metrics => this;

    /// <summary>Ascender-to-descender height per em.</summary>
    public float ExtentEm => _metrics.ExtentEm;

    public Vector2 Measure(string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += AdvanceEm(rune.Value);
        return new Vector2(width * size, LineHeight(size));
    }

    public float LineHeight(float size) => _metrics.LineHeightEm * size;

    /// <summary>Pen advance in ems; characters outside the atlases advance as the '?' drawn for them.</summary>
    public float AdvanceEm(int codepoint) => Has(codepoint) ? _metrics.AdvanceEm(codepoint) : _fallbackAdvance;

    internal bool Has(int codepoint) => _available.Contains(codepoint);

    /// <summary>The atlas to draw a run whose ascender-to-descender height is <paramref name="screenPixels"/> on screen.</summary>
    internal FontAtlas AtlasFor(float screenPixels)
    {
        var slot = LadderSlotFor(screenPixels);
        if (TryAtlasFor(screenPixels, out var atlas))
            return atlas;
        // Asked for now: made on this thread, and a job under way is let go.
        _jobs[slot]?.Abandon();
        _jobs[slot] = null;
        return _atlases[slot] = FontAtlas.Load(_file, AtlasSizes[slot], _codepoints);
    }

    /// <summary>
    /// On the loop thread: the atlas for this on-screen height if it is made; otherwise it starts being
    /// rasterised on a pool thread (once) and this answers false until it can be uploaded.
    /// </summary>
    internal bool TryAtlasFor(float screenPixels, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FontAtlas? atlas)
    {
        var slot = LadderSlotFor(screenPixels);
        atlas = _atlases[slot];
        if (atlas is not null)
            return true;
        var job = _jobs[slot];
        if (job is null)
        {
            _jobs[slot] = job = new AtlasJob(_file, AtlasSizes[slot], _codepoints);
            ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
            return false;
        }

        if (!job.TryTake(out var raster))
            return false;
        _jobs[slot] = null;
        atlas = _atlases[slot] = FontAtlas.Upload(raster);
        return true;
    }

    /// <summary>Starts rasterising the atlases of these ladder sizes on pool threads, ahead of the frame that draws them.</summary>
    public void PrefetchAtlases(IEnumerable<int> ladderSizes)
    {
        foreach (var size in ladderSizes)
        {
            var slot = Array.IndexOf(AtlasSizes, size);
            if (slot < 0 || _atlases[slot] is not null || _jobs[slot] is not null)
                continue;
            _jobs[slot] = new AtlasJob(_file, size, _codepoints);
            ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), _jobs[slot]!, preferLocal: false);
        }
    }

    /// <summary>The ladder sizes whose atlases are made.</summary>
    public IEnumerable<int> MadeAtlasSizes => AtlasSizes.Where((_, slot) => _atlases[slot] is not null);

    /// <summary>True once the atlas for this height is made or can be uploaded.</summary>
    internal bool AtlasReady(float screenPixels)
    {
        var slot = LadderSlotFor(screenPixels);
        return _atlases[slot] is not null || _jobs[slot]?.Done != false;
    }

    /// <summary>Atlases in video memory and their bytes.</summary>
    public (int Count, long Bytes) AtlasMemory
    {
        get
        {
            var made = _atlases.OfType<FontAtlas>().ToArray();
            return (made.Length, made.Sum(a => a.Bytes));
        }
    }

    /// <summary>Rasterises the atlases for these on-screen heights ahead of need.</summary>
    public void Preload(params float[] screenPixels)
    {
        foreach (var pixels in screenPixels)
            AtlasFor(pixels);
    }

    /// <summary>Pixel size of the atlas that draws a run <paramref name="screenPixels"/> high: the nearest not smaller, else the largest.</summary>
    public static int LadderSizeFor(float screenPixels) => AtlasSizes[LadderSlotFor(screenPixels)];

    private static int LadderSlotFor(float screenPixels)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            // A hair of tolerance so 26.0000x still takes the 26 px atlas.
            if (AtlasSizes[i] >= screenPixels - 0.01f)
                return i;
        }

        return AtlasSizes.Length - 1;
    }

    public void Dispose()
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Dispose();
            _atlases[i] = null;
            _jobs[i]?.Abandon();
            _jobs[i] = null;
        }
    }

    public override string ToString() => Name;

    // One atlas rasterised on a pool thread; its raster is taken by the loop or freed when abandoned.
    private sealed class AtlasJob(byte[] file, int pixelSize, int[] codepoints)
    {
        private readonly object _gate = new();
        private FontAtlas.Raster? _raster;
        private Exception? _failure;
        private bool _abandoned;
        private bool _done;

        public bool Done
        {
            get
            {
                lock (_gate)
                    return _done;
            }
        }

        public void Run()
        {
            FontAtlas.Raster? raster = null;
            Exception? failure = null;
            try
            {
                raster = FontAtlas.Rasterise(file, pixelSize, codepoints);
            }
            catch (InvalidOperationException e)
            {
                failure = e;
            }

            lock (_gate)
            {
                _done = true;
                _failure = failure;
                if (!_abandoned)
                {
                    _raster = raster;
                    return;
                }
            }

            raster?.Free();
        }

        public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FontAtlas.Raster? raster)
        {
            lock (_gate)
            {
                if (_failure is not null)
                    throw new InvalidOperationException(_failure.Message, _failure);
                raster = _raster;
                _raster = null;
                return raster is not null;
            }
        }

        public void Abandon()
        {
            FontAtlas.Raster? raster;
            lock (_gate)
            {
                _abandoned = true;
                raster = _raster;
                _raster = null;
            }

            raster?.Free();
        }
    }
}

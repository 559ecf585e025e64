using System.Diagnostics;
using System.Numerics;
using System.Text;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Rendering;
using Raylib_cs;
using Color = Durak.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene into the window through raylib's batcher. Design pixels are mapped to window
/// pixels by the frame's viewport; everything outside the design screen is cut away, so the bars
/// of a letterboxed window stay clean. All colours go out premultiplied, matching the textures.
/// Frames are drawn into a <see cref="KeptFrame"/> and copied to the window, so a frame that changed
/// one small area redraws only that area: under a software renderer a whole frame costs tens of ms
/// of processor time, a turn timer's ring step a fraction of that.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    private readonly Stack<PixelRect> _scissors = new();
    private readonly List<(string Path, Action<bool>? Done)> _screenshots = new();
    private readonly Stopwatch _frameWatch = new();
    private Matrix3x2 _toWindow = Matrix3x2.Identity;
    private Viewport _viewport;
    private PixelRect _designArea;
    private PixelRect _frameArea;
    private Viewport _keptViewport;
    private KeptFrame? _kept;
    private bool _keepingFailed;
    private bool _partial;
    private bool _presentWhole;
    private SubBufferPresent? _subBuffer;
    private bool _subBufferTried;
    private bool _inFrame;
    private uint _whiteTexture;
    // Pictures and atlases still being made for the frame that was held back.
    private readonly List<Func<bool>> _awaited = new();
    private bool _held;

    public Vector2 WindowSize => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    public Viewport Viewport => _viewport;

    /// <summary>Frames presented so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Wall time of the last frame from <see cref="BeginFrame"/> to the end of the swap, less any screenshot, in ms.</summary>
    public double LastFrameMs { get; private set; }

    public bool HasPendingScreenshots => _screenshots.Count > 0;

    /// <summary>Samples per pixel of the drawing (4 smooths the edges of turned cards); set before the first frame.</summary>
    public int Samples { get; init; }

    /// <summary>Frames so far that redrew only part of the window.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Whether frames go through a kept buffer (false where the driver has none to give).</summary>
    public bool KeepsFrames => _kept is not null;

    /// <summary>
    /// The last frame drew a picture or a text size whose pixels were still being made off the loop thread;
    /// it was not presented (nor captured), so no half-drawn screen shows. Draw it again once
    /// <see cref="WaitingForPictures"/> turns false.
    /// </summary>
    public bool FrameHeld { get; private set; }

    /// <summary>A held frame's pictures or atlases are still being decoded or rasterised.</summary>
    public bool WaitingForPictures
    {
        get
        {
            _awaited.RemoveAll(ready => ready());
            return _awaited.Count > 0;
        }
    }

    /// <summary>Draws text whose font is not one of the window's (the headless stand-in); null refuses it.</summary>
    public RaylibFont? FallbackFont { get; set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Captures the next presented frame into a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null) => _screenshots.Add((path, done));

    public void BeginFrame(in Viewport viewport, Color clear, Rect? redrawArea = null)
    {
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        _held = false;
        _awaited.Clear();
        _frameWatch.Restart();
        _viewport = viewport;
        _toWindow = Matrix3x2.CreateScale(viewport.Scale) * Matrix3x2.CreateTranslation(viewport.Offset);
        _designArea = PixelRect.Around(viewport.DesignToWindow(new Rect(0, 0, viewport.DesignSize.X, viewport.DesignSize.Y)));
        _whiteTexture = Rlgl.GetTextureIdDefault();

        var fresh = PrepareKeptFrame();

        RL.BeginDrawing();
        _frameArea = _designArea;
        _partial = false;
        if (_kept is not null)
        {
            Rlgl.DrawRenderBatchActive();
            _kept.Bind();
            // After a held frame the kept one is half drawn: this frame draws it whole.
            if (!fresh && !FrameHeld && redrawArea is { } area && viewport == _keptViewport)
            {
                // One pixel more on each side covers rounding; the rest of the kept frame stays.
                _frameArea = PixelRect.Around(viewport.DesignToWindow(area)).Grow(1).Intersect(_designArea);
                ApplyScissor(_frameArea);
                _partial = true;
                PartialFrames++;
            }

            _keptViewport = viewport;
        }

        // Under a scissor the clear too stays inside it.
        RL.ClearBackground(ToRaylib(clear with { A = 1 }));
        // Mirrored sprites have their winding reversed; they must not be culled.
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        ApplyScissor(_frameArea);
    }

    /// <summary>Makes the next frame reach the whole window even if it is drawn in part (the window was uncovered).</summary>
    public void PresentWhole() => _presentWhole = true;

    private SubBufferPresent? SubBuffer()
    {
        if (!_subBufferTried)
        {
            _subBufferTried = true;
            _subBuffer = SubBufferPresent.TryOpen();
        }

        return _subBuffer;
    }

    /// <summary>Makes the kept buffer match the window; true when it is new and holds nothing yet.</summary>
    private bool PrepareKeptFrame()
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        if (_kept is { } kept && kept.Width == width && kept.Height == height)
            return false;
        _kept?.Dispose();
        _kept = null;
        if (!_keepingFailed)
        {
            _kept = KeptFrame.TryCreate(width, height, Samples);
            _keepingFailed = _kept is null;
        }

        return true;
    }

    public void DrawQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint)
    {
        if (tint.A <= 0)
            return;
        var m = transform * _toWindow;
        var id = TextureId(texture);
        if (_held || id == 0)
            return;
        EmitQuad(id, m, Vector2.Zero, Vector2.One, uv, Premultiply(tint));
    }

    public void DrawFilledQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint, FillMethod method, float amount)
    {
        if (tint.A <= 0 || !(amount > 0))
            return;
        var m = transform * _toWindow;
        var id = TextureId(texture);
        if (_held || id == 0)
            return;
        var color = Premultiply(tint);
        if (amount >= 1)
        {
            EmitQuad(id, m, Vector2.Zero, Vector2.One, uv, color);
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                EmitQuad(id, m, Vector2.Zero, new Vector2(amount, 1), uv, color);
                break;
            case FillMethod.Radial360:
                EmitPie(id, m, uv, color, amount);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown fill method");
        }
    }

    public void DrawText(IFont font, string text, float size, Color color, in Matrix3x2 transform)
    {
        if (color.A <= 0 || size <= 0 || string.IsNullOrEmpty(text))
            return;
        if (font is not RaylibFont face)
        {
            // A label left with the headless stand-in font still reads, in the window's own font.
            face = FallbackFont ?? throw new ArgumentException($"Font '{font.Name}' was not made by this window's font loader", nameof(font));
        }

        var m = transform * _toWindow;
        var onScreen = size * face.ExtentEm * AxisScale(m);
        if (onScreen < 0.5f)
            return;
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Unrotated text sits on whole pixels, which keeps stems sharp.
            m.M31 = MathF.Round(m.M31);
            m.M32 = MathF.Round(m.M32);
        }

        if (!face.TryAtlasFor(onScreen, out var atlas))
        {
            Hold(() => face.AtlasReady(onScreen));
            return;
        }

        if (_held)
            return;
        var perAtlasPixel = size * face.ExtentEm / atlas.PixelSize;
        var texture = atlas.Texture;
        var rgba = Premultiply(color);
        var pad = atlas.Padding;
        var pen = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = face.Has(rune.Value) ? rune.Value : Codepoints.Fallback;
            if (!Rune.IsWhiteSpace(rune) && atlas.TryGetGlyph(codepoint, out var r, out var offsetX, out var offsetY) && r.Width > 0)
            {
                var min = new Vector2(pen + (offsetX - pad) * perAtlasPixel, (offsetY - pad) * perAtlasPixel);
                var extent = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad) * perAtlasPixel;
                var glyphUv = new Rect((r.X - pad) / texture.Width, (r.Y - pad) / texture.Height,
                    (r.Width + 2 * pad) / texture.Width, (r.Height + 2 * pad) / texture.Height);
                var glyph = Matrix3x2.CreateScale(extent) * Matrix3x2.CreateTranslation(min) * m;
                EmitQuad(texture.Id, glyph, Vector2.Zero, Vector2.One, glyphUv, rgba);
            }

            pen += face.AdvanceEm(rune.Value) * size;
        }
    }

    public void PushScissor(in Rect designRect)
    {
        var window = PixelRect.Around(_viewport.DesignToWindow(designRect)).Intersect(_frameArea);
        _scissors.Push(window);
        ApplyScissor(window);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0)
            throw new InvalidOperationException("PopScissor without a matching PushScissor");
        _scissors.Pop();
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : _frameArea);
    }

    public void EndFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("EndFrame without BeginFrame");
        _inFrame = false;
        _scissors.Clear();
        RL.EndScissorMode();
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        var wasHeld = FrameHeld;
        FrameHeld = _held;
        if (_held)
        {
            // Not shown: the kept frame now holds a half-drawn picture, so the next frame draws whole.
            _kept?.Unbind();
            return;
        }

        // The pixels decoded for this frame were freed after their upload, in the pool threads' heaps;
        // they go back to the system rather than staying resident.
        if (wasHeld)
            NativeHeap.Trim();
        // A frame drawn in part shows only its part, unless something else on screen needs the whole
        // window again (uncovered, a screenshot reading the back buffer).
        var showPart = _partial && !_presentWhole && _screenshots.Count == 0 && SubBuffer() is not null;
        _presentWhole = false;
        if (_kept is not null)
        {
            // A full frame also cleared the bars around the design screen.
            var area = _partial ? _frameArea : new PixelRect(0, 0, _kept.Width, _kept.Height);
            _kept.Present(area.X, area.Y, area.Width, area.Height, showPart);
            if (showPart)
            {
                _subBuffer!.Show(area.X, area.Y, area.Width, area.Height, _kept.Height);
                FramesDrawn++;
                LastFrameMs = _frameWatch.Elapsed.TotalMilliseconds;
                return;
            }
        }

        var drawn = _frameWatch.Elapsed;
        TakeScreenshots();

        // EndDrawing would also poll input and take raylib's own F12 screenshot into the working
        // directory; the host polls once per frame itself and F12 is ours.
        var swap = Stopwatch.StartNew();
        RL.SwapScreenBuffer();
        FramesDrawn++;
        // Writing a screenshot is not drawing; it stays out of the frame time.
        LastFrameMs = (drawn + swap.Elapsed).TotalMilliseconds;
    }

    private void TakeScreenshots()
    {
        if (_screenshots.Count == 0)
            return;
        var requests = _screenshots.ToArray();
        _screenshots.Clear();
        foreach (var (path, done) in requests)
        {
            bool saved;
            try
            {
                saved = Screenshot.SaveFramebuffer(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A bad path fails that one picture; whoever asked hears of it and the frame goes on.
                saved = false;
            }

            done?.Invoke(saved);
        }
    }

    private uint TextureId(ITexture? texture)
    {
        switch (texture)
        {
            case null:
                return _whiteTexture;
            case RaylibTexture native:
                if (native.TryUpload(out var id))
                    return id;
                Hold(() => native.IsDecoded);
                return _whiteTexture;
            default:
                throw new ArgumentException($"Texture {texture} was not made by this window's texture loader", nameof(texture));
        }
    }

    // The rest of the frame still asks for its pictures, so they all decode side by side.
    private void Hold(Func<bool> ready)
    {
        _held = true;
        _awaited.Add(ready);
    }

    /// <summary>Emits the part (from, to) of the unit quad, with texture coordinates to match.</summary>
    private static void EmitQuad(uint textureId, in Matrix3x2 m, Vector2 from, Vector2 to, in Rect uv, (byte R, byte G, byte B, byte A) color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Raylib's own corner order: top-left, bottom-left, bottom-right, top-right.
        Corner(m, uv, new Vector2(from.X, from.Y));
        Corner(m, uv, new Vector2(from.X, to.Y));
        Corner(m, uv, new Vector2(to.X, to.Y));
        Corner(m, uv, new Vector2(to.X, from.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void EmitPie(uint textureId, in Matrix3x2 m, in Rect uv, (byte R, byte G, byte B, byte A) color, float amount)
    {
        Span<Vector2> rim = stackalloc Vector2[6];
        var count = FillGeometry.RadialRim(amount, rim);
        if (count < 2)
            return;
        Rlgl.CheckRenderBatchLimit(4 * (count - 1));
        Rlgl.SetTexture(textureId);
        // Triangles go out as quads with a repeated corner, as raylib does itself: switching the
        // batch to triangle mode would drop the texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < count; i++)
        {
            Corner(m, uv, FillGeometry.Centre);
            Corner(m, uv, rim[i]);
            Corner(m, uv, rim[i + 1]);
            Corner(m, uv, rim[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in Matrix3x2 m, in Rect uv, Vector2 unit)
    {
        Rlgl.TexCoord2f(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height);
        var p = Vector2.Transform(unit, m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The larger of the two axis scales of a transform: how many window pixels one unit spans at most.</summary>
    private static float AxisScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    private static (byte R, byte G, byte B, byte A) Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return (Channel(c.R * a), Channel(c.G * a), Channel(c.B * a), Channel(a));
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private void ApplyScissor(PixelRect rect) => RL.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>A scissor box in whole window pixels.</summary>
    private readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public static PixelRect Around(Rect r)
        {
            var x0 = (int)MathF.Floor(r.X + 0.001f);
            var y0 = (int)MathF.Floor(r.Y + 0.001f);
            var x1 = (int)MathF.Ceiling(r.XMax - 0.001f);
            var y1 = (int)MathF.Ceiling(r.YMax - 0.001f);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        public PixelRect Grow(int by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

        public PixelRect Intersect(PixelRect other)
        {
            var x0 = Math.Max(X, other.X);
            var y0 = Math.Max(Y, other.Y);
            var x1 = Math.Min(X + Width, other.X + other.Width);
            var y1 = Math.Min(Y + Height, other.Y + other.Height);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}

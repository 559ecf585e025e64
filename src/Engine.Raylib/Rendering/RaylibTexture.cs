using Durak.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// A picture in video memory, with premultiplied alpha and a full mipmap chain. One made from a file is
/// only its size at first: the first frame that draws it has it decoded on a pool thread (unless start-up
/// already did), and the loop uploads it once the pixels are there, so a picture nobody shows costs
/// neither time nor memory.
/// </summary>
public sealed class RaylibTexture : ITexture
{
    private readonly RaylibTextureLoader? _loader;
    private PictureDecode? _decode;
    private bool _failureTold;
    private bool _dropped;

    internal RaylibTexture(Texture2D native, string name)
    {
        Native = native;
        Name = name;
        Width = native.Width;
        Height = native.Height;
    }

    internal RaylibTexture(RaylibTextureLoader loader, PictureDecode decode, int width, int height)
    {
        _loader = loader;
        _decode = decode;
        Name = decode.Name;
        Width = width;
        Height = height;
    }

    internal Texture2D Native { get; private set; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>In video memory now.</summary>
    public bool IsLoaded => Native.Id != 0;

    /// <summary>Made from a file and not uploaded yet (maybe decoding).</summary>
    public bool IsPending => !_dropped && Native.Id == 0 && _decode is not null;

    /// <summary>The pixels are ready to upload (or uploaded, or the decode failed): a held frame may draw again.</summary>
    public bool IsDecoded => _decode?.Done != false;

    /// <summary>Bytes the picture takes in video memory once uploaded (with its mipmap chain).</summary>
    public long Bytes => RaylibTextureLoader.BytesOf(Width, Height);

    /// <summary>Known once its pixels are uploaded: every one of them fully opaque.</summary>
    public bool IsOpaque { get; private set; }

    /// <summary>
    /// On the loop thread: the texture's id once its pixels are uploaded. A pending picture starts decoding
    /// (once) and answers false until the pixels are there. A picture that cannot be decoded throws once,
    /// so the frame's failure names it, and from then on answers id 0: it is left out of the frame.
    /// </summary>
    internal bool TryUpload(out uint id)
    {
        id = Native.Id;
        if (id != 0 || _failureTold)
            return true;
        if (_dropped)
            throw new ObjectDisposedException(Name, "Texture was unloaded");
        var decode = _decode!;
        if (!decode.Started)
        {
            _loader?.Decoding();
            decode.Start(_loader is { } loader ? loader.Decoded : null);
            return false;
        }

        Image image;
        try
        {
            if (!decode.TryTake(out image, out var opaque))
                return false;
            IsOpaque = opaque;
        }
        catch (InvalidDataException)
        {
            _failureTold = true;
            throw;
        }

        _decode = null;
        Native = RaylibTextureLoader.Upload(image, Name);
        _loader?.Uploaded(this);
        id = Native.Id;
        return true;
    }

    /// <summary>Frees the video memory or the pending pixels; a decode still running frees its own result.</summary>
    internal void Forget()
    {
        _dropped = true;
        _decode?.Abandon();
        _decode = null;
        if (Native.Id != 0)
            RL.UnloadTexture(Native);
        Native = default;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}

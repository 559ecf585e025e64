using Durak.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// A picture in video memory, with premultiplied alpha and a full mipmap chain. One made from a file is
/// only its size at first: the first frame that draws it has it decoded on a pool thread, and the loop
/// uploads it once the pixels are there, so a picture nobody shows costs neither time nor memory.
/// </summary>
public sealed class RaylibTexture : ITexture
{
    private readonly object _gate = new();
    private readonly RaylibTextureLoader? _loader;
    private byte[]? _encoded;
    private string _fileType = "";
    private Image _decoded;
    private bool _hasDecoded;
    private bool _decoding;
    private bool _dropped;
    private Exception? _failure;
    private bool _failureTold;

    internal RaylibTexture(Texture2D native, string name)
    {
        Native = native;
        Name = name;
        Width = native.Width;
        Height = native.Height;
    }

    internal RaylibTexture(RaylibTextureLoader loader, byte[] encoded, string fileType, int width, int height, string name)
    {
        _loader = loader;
        _encoded = encoded;
        _fileType = fileType;
        Name = name;
        Width = width;
        Height = height;
    }

    internal Texture2D Native { get; private set; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>In video memory now.</summary>
    public bool IsLoaded => Native.Id != 0;

    /// <summary>Made from a file and not drawn yet (or still decoding).</summary>
    public bool IsPending
    {
        get
        {
            lock (_gate)
                return !_dropped && Native.Id == 0 && (_encoded is not null || _hasDecoded);
        }
    }

    /// <summary>The pixels are ready to upload (or uploaded, or the decode failed): a held frame may draw again.</summary>
    public bool IsDecoded
    {
        get
        {
            lock (_gate)
                return Native.Id != 0 || _hasDecoded || _failure is not null || _dropped || (!_decoding && _encoded is null);
        }
    }

    /// <summary>Bytes the picture takes in video memory once uploaded (with its mipmap chain).</summary>
    public long Bytes => RaylibTextureLoader.BytesOf(Width, Height);

    /// <summary>
    /// On the loop thread: the texture's id once its pixels are uploaded. A pending picture starts decoding
    /// (once) and answers false until the pixels are there. A picture that cannot be decoded throws once,
    /// so the frame's failure names it, and from then on answers id 0: it is left out of the frame.
    /// </summary>
    internal bool TryUpload(out uint id)
    {
        id = Native.Id;
        if (id != 0)
            return true;
        Image decoded;
        lock (_gate)
        {
            if (_failure is not null)
            {
                if (_failureTold)
                    return true;
                _failureTold = true;
                throw new InvalidDataException(_failure.Message, _failure);
            }

            if (_dropped)
                throw new ObjectDisposedException(Name, "Texture was unloaded");
            if (!_hasDecoded)
            {
                if (!_decoding && _encoded is not null)
                {
                    _decoding = true;
                    _loader?.Decoding();
                    ThreadPool.UnsafeQueueUserWorkItem(static texture => texture.Decode(), this, preferLocal: false);
                }

                return false;
            }

            decoded = _decoded;
            _decoded = default;
            _hasDecoded = false;
        }

        Native = RaylibTextureLoader.Upload(decoded, Name);
        _loader?.Uploaded(this);
        id = Native.Id;
        return true;
    }

    // On a pool thread: decoding touches no GL state.
    private void Decode()
    {
        try
        {
            DecodeNow();
        }
        finally
        {
            _loader?.Decoded();
        }
    }

    private void DecodeNow()
    {
        byte[]? encoded;
        lock (_gate)
            encoded = _encoded;
        if (encoded is null)
            return;
        Image image = default;
        Exception? failure = null;
        try
        {
            image = RaylibTextureLoader.Decode(encoded, _fileType, Name);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            failure = e;
        }

        var free = false;
        lock (_gate)
        {
            _decoding = false;
            _encoded = null;
            if (_dropped)
            {
                free = failure is null;
            }
            else if (failure is not null)
            {
                _failure = failure;
            }
            else
            {
                _decoded = image;
                _hasDecoded = true;
            }
        }

        if (free)
            RL.UnloadImage(image);
    }

    /// <summary>Frees the video memory or the pending pixels; a decode still running frees its own result.</summary>
    internal void Forget()
    {
        Image decoded = default;
        var free = false;
        lock (_gate)
        {
            _dropped = true;
            _encoded = null;
            if (_hasDecoded)
            {
                decoded = _decoded;
                _decoded = default;
                _hasDecoded = false;
                free = true;
            }
        }

        if (free)
            RL.UnloadImage(decoded);
        if (Native.Id != 0)
            RL.UnloadTexture(Native);
        Native = default;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}

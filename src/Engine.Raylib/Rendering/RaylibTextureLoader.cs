using System.Buffers.Binary;
using Durak.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// Makes textures with a mipmap chain and premultiplied alpha, so a card drawn at a third of its size
/// stays smooth and its transparent corners leave no dark or bright rim. A PNG or JPEG is read for its
/// size only; its pixels are decoded off the loop thread when a frame first draws it (see
/// <see cref="RaylibTexture"/>). Counts what sits in video memory, for the memory report.
/// </summary>
public sealed unsafe class RaylibTextureLoader(StartupPrefetch? prefetch = null) : ITextureLoader
{
    // Names uploaded until the first frame is up, for the next start's prefetch.
    private List<string>? _firstFrame = [];

    // Full-screen backgrounds are never shrunk much and go without a chain.
    private const int MaxMipmappedSide = 1024;

    private int _decodesRunning;

    /// <summary>Textures in video memory and their bytes.</summary>
    public int LoadedCount { get; private set; }

    public long LoadedBytes { get; private set; }

    /// <summary>Pictures made but not drawn yet: they hold only their file's bytes.</summary>
    public int PendingCount { get; private set; }

    /// <summary>Decodes running on pool threads now.</summary>
    public int DecodesRunning => Volatile.Read(ref _decodesRunning);

    public ITexture Load(byte[] encoded, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0)
            throw new InvalidDataException($"Picture '{name}' is empty");
        var fileType = (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
        if (TryReadSize(encoded, out var width, out var height))
        {
            PendingCount++;
            var decode = prefetch?.Take(name, encoded.Length) ?? new PictureDecode(encoded, fileType, name);
            return new RaylibTexture(this, decode, width, height);
        }

        var texture = new RaylibTexture(Upload(Decode(encoded, fileType, name, out _), name), name);
        LoadedCount++;
        LoadedBytes += texture.Bytes;
        return texture;
    }

    public void Unload(ITexture texture)
    {
        if (texture is not RaylibTexture native)
            return;
        if (native.IsLoaded)
        {
            LoadedCount--;
            LoadedBytes -= native.Bytes;
        }
        else if (native.IsPending)
        {
            PendingCount--;
        }

        native.Forget();
    }

    /// <summary>RGBA bytes of a picture in video memory, with the chain when it gets one.</summary>
    public static long BytesOf(int width, int height)
    {
        var bytes = (long)width * height * 4;
        return width <= MaxMipmappedSide && height <= MaxMipmappedSide ? bytes * 4 / 3 : bytes;
    }

    internal void Decoding() => Interlocked.Increment(ref _decodesRunning);

    internal void Decoded() => Interlocked.Decrement(ref _decodesRunning);

    /// <summary>The pictures uploaded so far, and no more recording.</summary>
    public IReadOnlyList<string> StopRecording()
    {
        var names = _firstFrame ?? [];
        _firstFrame = null;
        return names;
    }

    internal void Uploaded(RaylibTexture texture)
    {
        _firstFrame?.Add(texture.Name);
        PendingCount--;
        LoadedCount++;
        LoadedBytes += texture.Bytes;
    }

    /// <summary>The picture's pixels as RGBA8 with their chain and premultiplied, and whether all are opaque; touches no GL state, so any thread may call it.</summary>
    internal static Image Decode(byte[] encoded, string fileType, string name, out bool opaque)
    {
        var image = RL.LoadImageFromMemory(fileType, encoded);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            throw new InvalidDataException($"Picture '{name}' could not be decoded as {fileType}");
        }

        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // The chain is built on the processor from straight alpha (the resizer weighs colour
        // by coverage); the GPU path's first call alone costs a tenth of a second under a
        // software renderer. Premultiplying afterwards covers every level at once.
        if (image.Width <= MaxMipmappedSide && image.Height <= MaxMipmappedSide)
            RL.ImageMipmaps(ref image);
        opaque = Premultiply(image);
        return image;
    }

    /// <summary>On the loop thread: the decoded pixels into video memory; the image is freed either way.</summary>
    internal static Texture2D Upload(Image image, string name)
    {
        try
        {
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0)
                throw new InvalidOperationException($"Picture '{name}' could not be uploaded");
            RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Width and height from a PNG's header or a JPEG's frame marker, without decoding.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length >= 24 && file[..8].SequenceEqual(png) && file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(file.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(file.Slice(20, 4));
            return width > 0 && height > 0;
        }

        if (file.Length < 4 || file[0] != 0xFF || file[1] != 0xD8)
            return false;
        // JPEG: walk the segments to the first start-of-frame (baseline, extended or progressive).
        var at = 2;
        while (at + 9 < file.Length)
        {
            if (file[at] != 0xFF)
                return false;
            var marker = file[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 2, 2));
            if (marker is 0xC0 or 0xC1 or 0xC2)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 7, 2));
                return width > 0 && height > 0;
            }

            at += 2 + length;
        }

        return false;
    }

    /// <summary>Multiplies colour by alpha in every level of an RGBA8 image, laid out as raylib stores mipmaps; true when all of it is opaque.</summary>
    private static bool Premultiply(Image image)
    {
        long bytes = 0;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            bytes += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        var pixels = new Span<byte>(image.Data, checked((int)bytes));
        var opaque = true;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a == 255)
                continue;
            opaque = false;
            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }

        return opaque;
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// One picture's pixels decoded on a pool thread: started when a frame first draws it, or at start-up
/// when the last run's first frame showed it. The loop takes the pixels once; abandoned ones free their own.
/// </summary>
internal sealed class PictureDecode(byte[] encoded, string fileType, string name)
{
    private readonly object _gate = new();
    private Image _image;
    private bool _has;
    private bool _opaque;
    private bool _started;
    private bool _done;
    private bool _abandoned;
    private Exception? _failure;

    public string Name => name;

    /// <summary>The file's bytes; a prefetched decode is only handed to a picture with the same.</summary>
    public int EncodedLength => encoded.Length;

    /// <summary>The decode has finished (or failed): a held frame may draw again.</summary>
    public bool Done
    {
        get
        {
            lock (_gate)
                return _done;
        }
    }

    public bool Started
    {
        get
        {
            lock (_gate)
                return _started;
        }
    }

    /// <summary>Queues the decode once; <paramref name="finished"/> runs on the pool thread after it.</summary>
    public void Start(Action? finished = null)
    {
        lock (_gate)
        {
            if (_started)
                return;
            _started = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Decode.Run(state.Finished), (Decode: this, Finished: finished), preferLocal: false);
    }

    private void Run(Action? finished)
    {
        Image image = default;
        Exception? failure = null;
        var opaque = false;
        try
        {
            image = RaylibTextureLoader.Decode(encoded, fileType, name, out opaque);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            failure = e;
        }

        var free = false;
        lock (_gate)
        {
            _done = true;
            _failure = failure;
            if (failure is null)
            {
                if (_abandoned)
                {
                    free = true;
                }
                else
                {
                    _image = image;
                    _opaque = opaque;
                    _has = true;
                }
            }
        }

        if (free)
            RL.UnloadImage(image);
        finished?.Invoke();
    }

    /// <summary>The decoded pixels, once, and whether all of them are opaque; a failed decode throws its error.</summary>
    public bool TryTake(out Image image, out bool opaque)
    {
        lock (_gate)
        {
            if (_failure is not null)
                throw new InvalidDataException(_failure.Message, _failure);
            image = _image;
            opaque = _opaque;
            if (!_has)
                return false;
            _image = default;
            _has = false;
            return true;
        }
    }

    /// <summary>Frees the pixels now, or when the decode still under way finishes.</summary>
    public void Abandon()
    {
        Image image;
        lock (_gate)
        {
            _abandoned = true;
            if (!_has)
                return;
            image = _image;
            _image = default;
            _has = false;
        }

        RL.UnloadImage(image);
    }
}

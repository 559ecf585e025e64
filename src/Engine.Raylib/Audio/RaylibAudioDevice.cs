using System.Diagnostics;
using Durak.Engine.Audio;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Audio;

/// <summary>
/// One-shot clips through the machine's sound output. The output is opened on the first clip and
/// closed again after a few quiet seconds: an open output runs its mixer a hundred times a second
/// even in silence, which on a still screen would cost more than everything else together.
/// Opening takes a few milliseconds. Each clip is loaded with a few aliases sharing its samples, so
/// rapid repeats (a deal of six cards) overlap instead of cutting each other off. A machine
/// without sound output gets a <see cref="SilentAudioDevice"/> behind the scenes and carries on.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly string _folder;
    private readonly ILogger _logger;
    private readonly double _idleCloseMs;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly SilentAudioDevice _silent = new();
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _open;
    private bool _unavailable;
    private bool _disposed;
    private double _quietFromMs;

    public RaylibAudioDevice(string soundsFolder, ILogger? logger = null, double idleCloseMs = 3000)
    {
        _folder = soundsFolder;
        _logger = logger ?? NullLogger.Instance;
        _idleCloseMs = idleCloseMs;
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _silent.MasterVolume = _masterVolume;
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _silent.Muted = value;
            ApplyMaster();
        }
    }

    /// <summary>True once opening the output failed; from then on clips only go to <see cref="Silent"/>.</summary>
    public bool IsUnavailable => _unavailable;

    public bool IsOpen => _open;

    /// <summary>The stand-in used once the machine turned out to have no sound output.</summary>
    public SilentAudioDevice Silent => _silent;

    /// <summary>Clips started on the real output so far.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Clips decoded into the output's buffers now and their bytes (aliases share their source's).</summary>
    public (int Count, long Bytes) ClipMemory
    {
        get
        {
            var loaded = _clips.Values.OfType<Clip>().ToArray();
            return (loaded.Length, loaded.Sum(c => c.Bytes));
        }
    }

    private static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public void PlayOneShot(string clip, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_unavailable)
        {
            _silent.PlayOneShot(clip, volume);
            return;
        }

        if (_muted || volume <= 0 || _masterVolume <= 0 || !EnsureOpen())
        {
            if (_unavailable)
                _silent.PlayOneShot(clip, volume);
            return;
        }

        var loaded = Get(clip);
        if (loaded is null)
            return;
        var voice = loaded.NextVoice();
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
        PlayedCount++;
        _quietFromMs = Math.Max(_quietFromMs, NowMs + loaded.DurationMs);
    }

    /// <summary>When (Stopwatch ms) <see cref="Update"/> next has something to do, null while the output is closed: a sleeping window wakes for it.</summary>
    public double? NextCloseCheckMs => _open ? _quietFromMs + _idleCloseMs : null;

    /// <summary>Closes the output once nothing has played for a while; call once per frame.</summary>
    public void Update()
    {
        if (!_open || NowMs < _quietFromMs + _idleCloseMs)
            return;
        if (_clips.Values.Any(c => c?.IsPlaying == true))
        {
            _quietFromMs = NowMs;
            return;
        }

        Close();
        _logger.LogDebug("Audio output closed after {Ms} ms of quiet", _idleCloseMs);
    }

    private bool EnsureOpen()
    {
        if (_open)
            return true;
        AlsaErrors.Silence();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            _unavailable = true;
            _logger.LogWarning("No audio device could be opened; sounds are off for this run");
            return false;
        }

        _open = true;
        ApplyMaster();
        _logger.LogDebug("Audio output opened");
        return true;
    }

    private Clip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
            return clip;

        var path = Path.Combine(_folder, name + ".wav");
        clip = null;
        if (!File.Exists(path))
        {
            _logger.LogWarning("Sound clip {Clip} not found at {Path}", name, path);
        }
        else
        {
            var source = RL.LoadSound(path);
            if (!RL.IsSoundValid(source))
                _logger.LogWarning("Sound clip {Clip} could not be decoded", name);
            else
                clip = new Clip(source);
        }

        // Remembered either way, so a missing clip is reported once rather than on every play.
        _clips[name] = clip;
        return clip;
    }

    private void ApplyMaster()
    {
        if (_open)
            RL.SetMasterVolume(_muted ? 0f : _masterVolume);
    }

    private void Close()
    {
        // Clips belong to the output they were loaded for; they are loaded again after reopening.
        foreach (var clip in _clips.Values)
            clip?.Unload();
        _clips.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_open)
            Close();
    }

    private sealed class Clip
    {
        private readonly Sound[] _voices;
        private int _next;

        public Clip(Sound source)
        {
            _voices = new Sound[VoicesPerClip];
            _voices[0] = source;
            for (var i = 1; i < VoicesPerClip; i++)
                _voices[i] = RL.LoadSoundAlias(source);
            var rate = source.Stream.SampleRate;
            DurationMs = rate == 0 ? 0 : source.FrameCount * 1000.0 / rate;
            Bytes = (long)source.FrameCount * source.Stream.Channels * (source.Stream.SampleSize / 8);
        }

        public long Bytes { get; }

        public double DurationMs { get; }

        public bool IsPlaying => _voices.Any(v => RL.IsSoundPlaying(v));

        /// <summary>An idle voice if there is one, else the one started longest ago.</summary>
        public Sound NextVoice()
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                var candidate = (_next + i) % _voices.Length;
                if (!RL.IsSoundPlaying(_voices[candidate]))
                {
                    _next = (candidate + 1) % _voices.Length;
                    return _voices[candidate];
                }
            }

            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < _voices.Length; i++)
                RL.UnloadSoundAlias(_voices[i]);
            RL.UnloadSound(_voices[0]);
        }
    }
}

using Durak.Engine.Audio;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Audio;

/// <summary>
/// One-shot clips through the machine's sound output. Each clip is loaded on first use with a few
/// aliases sharing its samples, so rapid repeats (a deal of six cards) overlap instead of cutting
/// each other off.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly string _folder;
    private readonly ILogger _logger;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _disposed;

    private RaylibAudioDevice(string folder, ILogger logger)
    {
        _folder = folder;
        _logger = logger;
    }

    /// <summary>
    /// Opens the sound output, or returns a <see cref="SilentAudioDevice"/> when the machine has
    /// none (no sound server, no card): the game carries on without sound.
    /// </summary>
    public static IAudioDevice Open(string soundsFolder, ILogger? logger = null)
    {
        logger ??= NullLogger.Instance;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            logger.LogWarning("No audio device could be opened; sounds are off for this run");
            return new SilentAudioDevice();
        }

        logger.LogInformation("Audio device opened");
        return new RaylibAudioDevice(soundsFolder, logger);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    /// <summary>Clips started so far (not counting those skipped while muted).</summary>
    public int PlayedCount { get; private set; }

    public void PlayOneShot(string clip, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_muted || volume <= 0 || _masterVolume <= 0)
            return;
        var loaded = Get(clip);
        if (loaded is null)
            return;
        var voice = loaded.NextVoice();
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
        PlayedCount++;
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

    private void ApplyMaster() => RL.SetMasterVolume(_muted ? 0f : _masterVolume);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var clip in _clips.Values)
            clip?.Unload();
        _clips.Clear();
        RL.CloseAudioDevice();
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
        }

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

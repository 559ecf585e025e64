using Durak.Engine.Audio;

namespace Durak.Engine.Raylib.Audio;

/// <summary>
/// Stands in for the sound output until it is opened, so opening it (which can take a while when
/// the system probes for a sound server) happens after the first frame is on screen. The first
/// clip played opens it at once if that has not happened yet.
/// </summary>
public sealed class DeferredAudioDevice(Func<IAudioDevice> open) : IAudioDevice, IDisposable
{
    private IAudioDevice? _device;
    private float _masterVolume = 1f;
    private bool _muted;

    public bool IsOpen => _device is not null;

    /// <summary>The opened device, or null before <see cref="Open"/>.</summary>
    public IAudioDevice? Device => _device;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = value;
            if (_device is not null)
                _device.MasterVolume = value;
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_device is not null)
                _device.Muted = value;
        }
    }

    public IAudioDevice Open()
    {
        if (_device is null)
        {
            _device = open();
            _device.MasterVolume = _masterVolume;
            _device.Muted = _muted;
        }

        return _device;
    }

    public void PlayOneShot(string clip, float volume = 1f) => Open().PlayOneShot(clip, volume);

    public void Dispose() => (_device as IDisposable)?.Dispose();
}

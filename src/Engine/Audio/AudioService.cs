using Durak.Engine.Bindables;

namespace Durak.Engine.Audio;

/// <summary>The game's one sound source: one-shot clips by name, silenced while muted.</summary>
public sealed class AudioService
{
    private readonly IAudioDevice _device;

    public AudioService(IAudioDevice device)
    {
        _device = device;
        Muted.Changed += muted => _device.Muted = muted;
    }

    public Observable<bool> Muted { get; } = new();

    /// <summary>Plays <paramref name="clip"/> once unless muted; returns whether it was sent to the device.</summary>
    public bool Play(string clip, float volume = 1f)
    {
        if (Muted.Value || string.IsNullOrEmpty(clip))
            return false;
        _device.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
        return true;
    }
}

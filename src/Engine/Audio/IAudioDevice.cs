namespace Durak.Engine.Audio;

/// <summary>An output for short sounds; clips are named by their file name without extension under Sounds/.</summary>
public interface IAudioDevice
{
    /// <summary>0..1, applied to every clip.</summary>
    float MasterVolume { get; set; }

    bool Muted { get; set; }

    /// <summary>Plays <paramref name="clip"/> once, over whatever is playing. An unknown clip is logged by the device, not thrown.</summary>
    void PlayOneShot(string clip, float volume = 1f);
}

namespace Durak.Engine.Audio;

/// <summary>The device of a machine without sound, and of tests: plays nothing, counts every request.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<string, int> _plays = new(StringComparer.Ordinal);
    private readonly List<string> _history = new();

    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    /// <summary>Every clip asked for, in order, including those asked for while muted.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Clips that would have been heard: not muted, volume above zero.</summary>
    public int AudibleCount { get; private set; }

    public void PlayOneShot(string clip, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(clip);
        _history.Add(clip);
        _plays[clip] = PlayCount(clip) + 1;
        if (!Muted && volume * MasterVolume > 0)
            AudibleCount++;
    }

    public int PlayCount(string clip) => _plays.GetValueOrDefault(clip);

    public void Reset()
    {
        _plays.Clear();
        _history.Clear();
        AudibleCount = 0;
    }
}

using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>
/// The match options' pace and hand rows: the turn time against the computer (15, 30 or 60 s, or none) and the hand
/// order. Shown from the stored options; written into them when the popup's OK saves.
/// </summary>
public sealed class PaceOptions : Component
{
    private Toggle[] _times = [];
    private Toggle? _byRank;
    private GameSettings _settings = null!;

    /// <summary>Scene data: one toggle per <see cref="GameSettings.TurnTimes"/> entry, the hand order's check, and the OK button.</summary>
    public void SetScene(Toggle[] times, Toggle byRank, Button ok)
    {
        _times = times;
        _byRank = byRank;
        // Before the popup's own handler, which saves the options.
        ok.Click += Apply;
    }

    public void Construct(GameSettings settings) => _settings = settings;

    protected override void OnEnable()
    {
        if (_settings is not { } settings)
            return;
        var index = Array.IndexOf(GameSettings.TurnTimes, settings.TurnTime);
        if (index >= 0 && index < _times.Length)
            _times[index].IsOn = true;
        if (_byRank is not null)
            _byRank.IsOn = settings.SortByRank;
    }

    public void Apply()
    {
        if (_settings is not { } settings)
            return;
        for (var i = 0; i < _times.Length && i < GameSettings.TurnTimes.Length; i++)
        {
            if (_times[i].IsOn)
                settings.TurnTime = GameSettings.TurnTimes[i];
        }

        if (_byRank is not null)
            settings.SortByRank = _byRank.IsOn;
    }
}

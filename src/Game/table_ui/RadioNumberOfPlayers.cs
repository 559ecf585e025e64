using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>The seat-count choice of the match options: toggle i stands for i + 2 players.</summary>
public sealed class RadioNumberOfPlayers : Component
{
    private Toggle[] _toggles = Array.Empty<Toggle>();
    private int _numberOfPlayers = 2;

    /// <summary>Scene data: the group's toggles; each one that turns on picks its player count.</summary>
    public void SetToggles(IReadOnlyList<Toggle> toggles)
    {
        _toggles = toggles.ToArray();
        for (var i = 0; i < _toggles.Length; i++)
        {
            var players = i + 2;
            _toggles[i].ValueChanged += on =>
            {
                if (on)
                    _numberOfPlayers = players;
            };
        }
    }

    public void Set(int players)
    {
        var index = players - 2;
        if (index >= 0 && index < _toggles.Length)
            _toggles[index].IsOn = true;
    }

    public int Get() => _numberOfPlayers;

    /// <summary>Offers only the counts up to <paramref name="maxPlayers"/>; a choice above it moves down to the largest offered.</summary>
    public void Limit(int maxPlayers)
    {
        for (var i = 0; i < _toggles.Length; i++)
            _toggles[i].Interactable = i + 2 <= maxPlayers;
        if (_numberOfPlayers > maxPlayers)
            Set(maxPlayers);
    }

    /// <summary>Whether the toggle for <paramref name="players"/> can be chosen.</summary>
    public bool Offers(int players) => players - 2 is var i && i >= 0 && i < _toggles.Length && _toggles[i].Interactable;
}

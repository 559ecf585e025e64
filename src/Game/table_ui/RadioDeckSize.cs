using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>The deck-size choice of the match options: toggle i stands for deck type i.</summary>
public sealed class RadioDeckSize : Component
{
    private Toggle[] _toggles = Array.Empty<Toggle>();
    private DeckType _deckType = DeckType.Medium36;

    /// <summary>Raised when a toggle turning on picks a deck type.</summary>
    public event Action<DeckType>? Changed;

    /// <summary>Scene data: the group's toggles; each one that turns on picks its deck type.</summary>
    public void SetToggles(IReadOnlyList<Toggle> toggles)
    {
        _toggles = toggles.ToArray();
        for (var i = 0; i < _toggles.Length; i++)
        {
            var deckType = (DeckType)i;
            _toggles[i].ValueChanged += on =>
            {
                if (!on)
                    return;
                _deckType = deckType;
                Changed?.Invoke(deckType);
            };
        }
    }

    public void Set(DeckType deckType)
    {
        var index = (int)deckType;
        if (index >= 0 && index < _toggles.Length)
            _toggles[index].IsOn = true;
    }

    public DeckType Get() => _deckType;
}

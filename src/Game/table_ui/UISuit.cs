using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>The trump suit's icon, shown where the stock lay once it is empty.</summary>
public sealed class UISuit : Component
{
    private SceneObject?[] _suits = new SceneObject?[4];

    /// <summary>Scene data: one icon object per suit, indexed by <see cref="CardSuit"/>.</summary>
    public IReadOnlyList<SceneObject?> Suits
    {
        get => _suits;
        set => _suits = value.ToArray();
    }

    public void Set(CardSuit suit)
    {
        for (var i = 0; i < _suits.Length; i++)
            _suits[i]?.SetActive(i == (int)suit);
    }

    public void DisableAll()
    {
        foreach (var icon in _suits)
            icon?.SetActive(false);
    }
}

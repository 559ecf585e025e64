using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>A plain balance label: coins or crystals, as the backend reports them.</summary>
public sealed class CurrentCoins : Component
{
    private CurrencyType _type = CurrencyType.Coin;
    private Text? _text;
    private IDisposable? _binding;

    /// <summary>Scene data: which balance, and the label (the one on this object when not given).</summary>
    public void SetScene(CurrencyType type, Text? text = null)
    {
        _type = type;
        _text = text;
    }

    public void Construct(UserData userData)
    {
        _binding?.Dispose();
        _binding = _type switch
        {
            CurrencyType.Hard => userData.HardCurrency.BindAndRun(Show),
            CurrencyType.Coin => userData.Coins.BindAndRun(Show),
            _ => null,
        };
    }

    public string Text => Label?.Content ?? "";

    private Text? Label => _text ??= GetComponent<Text>();

    private void Show(int value)
    {
        if (Label is { } label)
            label.Content = GameNumbers.Group(value);
    }

    protected override void OnDestroy()
    {
        _binding?.Dispose();
        _binding = null;
    }
}

using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Desktop.App;

/// <summary>The player's coins and crystals, kept current from the profile's observable balances.</summary>
public sealed class BalanceBar : Component
{
    // Balances use the game's digit pattern: the group spaces stay even for short numbers.
    private const string BALANCE_PATTERN = "### ### ##0";

    private readonly List<IDisposable> _bindings = new();
    private UserData _userData = null!;
    private Text? _coins;
    private Text? _crystals;

    public void SetScene(Text coins, Text crystals)
    {
        _coins = coins;
        _crystals = crystals;
    }

    public void Construct(UserData userData) => _userData = userData;

    protected override void OnEnable()
    {
        if (!Constructed || _bindings.Count > 0)
            return;
        _bindings.Add(_userData.Coins.BindAndRun(value => Show(_coins, value)));
        _bindings.Add(_userData.HardCurrency.BindAndRun(value => Show(_crystals, value)));
    }

    protected override void OnDestroy()
    {
        foreach (var binding in _bindings)
            binding.Dispose();
        _bindings.Clear();
    }

    private static void Show(Text? label, int value)
    {
        if (label is not null)
            label.Content = GameNumbers.Group(value);
    }
}

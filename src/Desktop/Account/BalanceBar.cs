using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Desktop.Account;

/// <summary>
/// The player's coins and crystals, kept current from the backend's listeners. It is enabled only
/// after the sign-in, so the profile loads with a signed-in user.
/// </summary>
public sealed class BalanceBar : Component
{
    // Balances use the game's digit pattern: the group spaces stay even for short numbers.
    private const string BALANCE_PATTERN = "### ### ##0";

    private readonly List<IDisposable> _bindings = new();
    private GameContext? _context;
    private Text? _coins;
    private Text? _crystals;

    public UserData? UserData { get; private set; }

    public void SetScene(Text coins, Text crystals)
    {
        _coins = coins;
        _crystals = crystals;
    }

    public void Construct(GameContext context) => _context = context;

    protected override void OnEnable()
    {
        if (UserData is not null || _context is null)
            return;
        UserData = UserData.Load(_context);
        _bindings.Add(UserData.Coins.BindAndRun(value => Show(_coins, value)));
        _bindings.Add(UserData.HardCurrency.BindAndRun(value => Show(_crystals, value)));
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
            label.Content = value.ToString(BALANCE_PATTERN, System.Globalization.CultureInfo.InvariantCulture).Trim();
    }
}

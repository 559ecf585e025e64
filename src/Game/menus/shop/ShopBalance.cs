/*
 * Keeps two labels equal to the player's coins and crystals by holding a binding to each balance
 * until the component is destroyed or constructed again.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The shop's own coin and crystal labels, bound to the profile's balances.</summary>
public sealed class ShopBalance : Component
{
    private const string BALANCE_PATTERN = "### ### ##0";

    private readonly List<IDisposable> _bindings = [];
    private Text? _coins;
    private Text? _crystals;

    /// <summary>
    /// Call before Construct: the value delivered while binding is dropped if its label is still
    /// null.
    /// </summary>
    public void SetScene(Text coins, Text crystals)
    {
        _coins = coins;
        _crystals = crystals;
    }

    public void Construct(UserData userData)
    {
        // Drops earlier bindings first, so a second Construct does not leave the labels following
        // the previous profile.
        Unbind();
        _bindings.Add(userData.Coins.BindAndRun(v => Show(_coins, v)));
        _bindings.Add(userData.HardCurrency.BindAndRun(v => Show(_crystals, v)));
    }

    private static void Show(Text? label, int value)
    {
        if (label is not null)
            label.Content = GameNumbers.Group(value);
    }

    private void Unbind()
    {
        foreach (var binding in _bindings)
            binding.Dispose();
        _bindings.Clear();
    }

    protected override void OnDestroy() => Unbind();
}

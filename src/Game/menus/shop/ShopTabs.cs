using Durak.Engine.Scenes;

namespace Durak.Game.Menus;

/// <summary>The row of tab buttons: the tab of the group now at the top of the view looks selected.</summary>
public sealed class ShopTabs : Component, IShopTabs
{
    // A group whose anchor is less than this far below the top counts as reached.
    private const float REACHED = -10f;

    private UIShopTab[] _tabs = [];
    private UIShopTab? _coinsTab;
    private UIShopTab? _hardsTab;

    /// <summary>Scene data: the tabs in the order of their groups from top to bottom.</summary>
    public void SetScene(UIShopTab[] tabs, UIShopTab coinsTab, UIShopTab hardsTab)
    {
        _tabs = tabs;
        _coinsTab = coinsTab;
        _hardsTab = hardsTab;
    }

    public UIShopTab? Current { get; private set; }

    public void MoveToCoins() => _coinsTab?.MoveTo();

    public void MoveToHard() => _hardsTab?.MoveTo();

    protected override void Update() => Select();

    /// <summary>Marks the current tab; run every frame.</summary>
    public void Select()
    {
        if (_tabs.Length == 0)
            return;
        var current = _tabs[0];
        foreach (var tab in _tabs)
        {
            var distance = tab.DistanceToScroll;
            if (float.IsFinite(distance) && distance > REACHED)
                current = tab;
        }

        Current = current;
        foreach (var tab in _tabs)
        {
            if (tab.Button is { } button)
                button.Interactable = tab != current;
        }
    }
}

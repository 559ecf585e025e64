using BaseDurak.UI;
using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The table's phrase popup: a phrases tab and an emotions tab of what the player owns; OK shows the chosen
/// one in a bubble over the human's avatar (an emotion also counts toward the emotion quest).
/// </summary>
public sealed class UIPhraseSelectorPopup : SelectorPopup
{
    /// <summary>
    /// The values double as indexes into the toggle array given to SetScene, so reordering either
    /// one swaps the tabs.
    /// </summary>
    public enum TabType
    {
        Phrase = 0,
        Emoji = 1,
    }

    private Toggle[] _toggles = [];
    private readonly List<Action<bool>> _toggleHandlers = [];
    private TabType _currentTab = TabType.Phrase;
    private ShopData _shopData = null!;
    private UIPlayer _controlledPlayer = null!;
    private QuestsData _questsData = null!;

    /// <summary>Scene data: the buttons, the grid's container and cell template, and one toggle per tab (index = tab).</summary>
    public void SetScene(Button closeButton, Button okButton, SceneObject contentRoot, ITemplate itemTemplate, Toggle[] toggles, PopupKeys? keys = null)
    {
        SetGrid(closeButton, okButton, contentRoot, itemTemplate, keys);
        _toggles = toggles;
        for (var i = 0; i < _toggles.Length; i++)
        {
            // Declared inside the loop so each handler keeps its own tab; capturing i instead
            // would leave them all with its final value, 2 for two toggles.
            var tab = (TabType)i;
            Action<bool> handler = on =>
            {
                if (on)
                    SwitchTo(tab);
            };
            _toggleHandlers.Add(handler);
            _toggles[i].ValueChanged += handler;
        }

        if (keys is not null)
        {
            keys.CloseAction = Close;
            keys.SetFocusables([.. toggles, okButton, closeButton]);
        }
    }

    public void Construct(ShopData shopData, UIPlayer controlledPlayer, QuestsData questsData)
    {
        _shopData = shopData;
        _controlledPlayer = controlledPlayer;
        _questsData = questsData;
    }

    public TabType CurrentTab => _currentTab;

    public string SelectedItem => Grid?.Selection ?? "";

    /// <summary>The table's phrase button.</summary>
    public void Show() => ShowAsync().Forget(Scene?.Logger);

    public async Task ShowAsync()
    {
        if (Grid is null)
            return;
        Object.SetActive(true);
        Grid.HideImages();
        var token = NewShowing();
        if (_shopData is null)
            return;
        await Tasks.WaitUntil(() => _shopData.DataIsReady, token);
        // The tab is read after the wait, so a switch made while the data was loading decides what
        // appears.
        Set(KeysOf(_currentTab));
    }

    /// <summary>The human chose a phrase or an emotion (its key) and it shows over the own avatar; a table played by people sends it on.</summary>
    public event Action<string>? Sent;

    public void SendPhrase()
    {
        if (_controlledPlayer is null || string.IsNullOrEmpty(SelectedItem))
            return;
        var avatar = _controlledPlayer.Avatar;
        var key = SelectedItem;
        if (_currentTab == TabType.Phrase)
            avatar.ShowPhraseByKey(key);
        else
        {
            avatar.ShowEmojiByKey(key);
            _questsData.OnQuestPartComplete(QuestType.Emoji);
        }

        Sent?.Invoke(key);
    }

    protected override void OnChosen() => SendPhrase();

    private void SwitchTo(TabType tab)
    {
        _currentTab = tab;
        // Before the data is ready only the tab is recorded, and ShowAsync fills the grid from it
        // later.
        if (_shopData is { DataIsReady: true })
            Set(KeysOf(tab));
    }

    private List<string> KeysOf(TabType tab) => _shopData is null ? [] : tab == TabType.Emoji ? _shopData.Emoji : _shopData.Phrases;

    protected override void Unwire()
    {
        base.Unwire();
        // Handler i belongs to toggle i, so _toggles must still be the array the handlers were
        // added to when this runs.
        for (var i = 0; i < _toggleHandlers.Count && i < _toggles.Length; i++)
            _toggles[i].ValueChanged -= _toggleHandlers[i];
        _toggleHandlers.Clear();
    }
}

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
public sealed class UIPhraseSelectorPopup : Component
{
    public enum TabType
    {
        Phrase = 0,
        Emoji = 1,
    }

    private Button? _closeButton;
    private Button? _okButton;
    private Toggle[] _toggles = [];
    private readonly List<Action<bool>> _toggleHandlers = [];
    private TabType _currentTab = TabType.Phrase;
    private SelectorGrid? _grid;
    private ShopData? _shopData;
    private UIPlayer? _controlledPlayer;
    private QuestsData? _questsData;
    private PopupKeys? _keys;
    private CancellationTokenSource? _showing;

    /// <summary>Scene data: the buttons, the grid's container and cell template, and one toggle per tab (index = tab).</summary>
    public void SetScene(Button closeButton, Button okButton, SceneObject contentRoot, ITemplate itemTemplate, Toggle[] toggles, PopupKeys? keys = null)
    {
        Unwire();
        _closeButton = closeButton;
        _okButton = okButton;
        _grid = new SelectorGrid(contentRoot, itemTemplate);
        _toggles = toggles;
        _okButton.Click += OnOk;
        _closeButton.Click += Close;
        for (var i = 0; i < _toggles.Length; i++)
        {
            var tab = (TabType)i;
            Action<bool> handler = on =>
            {
                if (on)
                    SwitchTo(tab);
            };
            _toggleHandlers.Add(handler);
            _toggles[i].ValueChanged += handler;
        }

        _keys = keys;
        if (_keys is not null)
        {
            _keys.DefaultButton = okButton;
            _keys.CloseAction = Close;
            _keys.SetFocusables([.. toggles, okButton, closeButton]);
        }
    }

    public void Construct(ShopData shopData, UIPlayer controlledPlayer, QuestsData questsData)
    {
        _shopData = shopData;
        _controlledPlayer = controlledPlayer;
        _questsData = questsData;
    }

    public TabType CurrentTab => _currentTab;

    public string SelectedItem => _grid?.Selection ?? "";

    public SelectorGrid? Grid => _grid;

    public bool IsShown => Object.ActiveSelf;

    /// <summary>The table's phrase button.</summary>
    public void Show() => ShowAsync().Forget(Scene?.Logger);

    public async Task ShowAsync()
    {
        if (_grid is null)
            return;
        Object.SetActive(true);
        _grid.HideImages();
        _showing?.Cancel();
        _showing = new CancellationTokenSource();
        var token = _showing.Token;
        if (_shopData is null)
            return;
        await Tasks.WaitUntil(() => _shopData.DataIsReady, token);
        Set(KeysOf(_currentTab));
    }

    public void Set(IReadOnlyList<string> keys) => _grid?.Set(keys);

    public SelectorCell? CreateNewAvatar() => _grid?.CreateNewAvatar();

    public void OnSelectAvatar(string key)
    {
        if (_grid is not null)
            _grid.Selection = key;
    }

    public void SendPhrase()
    {
        if (_controlledPlayer is null || string.IsNullOrEmpty(SelectedItem))
            return;
        var avatar = _controlledPlayer.Avatar;
        if (_currentTab == TabType.Phrase)
        {
            avatar.ShowPhraseByKey(SelectedItem);
            return;
        }

        avatar.ShowEmojiByKey(SelectedItem);
        _questsData?.OnQuestPartComplete(QuestType.Emoji);
    }

    public void Close()
    {
        _showing?.Cancel();
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _showing?.Cancel();
        Unwire();
    }

    private void SwitchTo(TabType tab)
    {
        _currentTab = tab;
        if (_shopData is { DataIsReady: true })
            Set(KeysOf(tab));
    }

    private List<string> KeysOf(TabType tab) => _shopData is null ? [] : tab == TabType.Emoji ? _shopData.Emoji : _shopData.Phrases;

    private void OnOk()
    {
        SendPhrase();
        Close();
    }

    private void Unwire()
    {
        if (_okButton is not null)
            _okButton.Click -= OnOk;
        if (_closeButton is not null)
            _closeButton.Click -= Close;
        for (var i = 0; i < _toggleHandlers.Count && i < _toggles.Length; i++)
            _toggles[i].ValueChanged -= _toggleHandlers[i];
        _toggleHandlers.Clear();
    }
}

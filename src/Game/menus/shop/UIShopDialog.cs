/*
 * Asks the player to confirm a purchase and then carries it out. Show fills the labels and picture
 * for one item and ties the confirm button to it. A press runs Buy, which hides the dialog, awaits
 * the request behind the wait panel, and passes success to Show's callback or a failure to the
 * popup. SetScene and Construct have to run before the first question, as Buy uses its services
 * without null checks.
 */
using System.Globalization;
using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>Asks before a purchase for crystals and makes it.</summary>
public sealed class UIShopDialog : Component
{
    /// <summary>
    /// The formats share one argument order: {0} is the cost and {1} the value, which only
    /// COIN_TEXT uses. Cost 50 and value 900 ask to exchange 50 crystals for 900 coins.
    /// </summary>
    public const string AVATAR_TEXT = "Вы действительно хотите купить <color=yellow>аватар</color> за <color=yellow>{0}</color> кристаллов?";
    public const string EMOJI_TEXT = "Вы действительно хотите купить <color=yellow>эмоцию</color> за <color=yellow>{0}</color> кристаллов?";
    public const string PHRASE_TEXT = "Вы действительно хотите купить <color=yellow>фразу</color> за <color=yellow>{0}</color> кристаллов?";
    public const string COIN_TEXT = "Вы действительно хотите обменять <color=yellow>{0}</color> кристаллов на <color=yellow>{1}</color> монет?";

    private Text? _costText;
    private Text? _countText;
    private Text? _text;
    private SceneObject? _specialCoin;
    private UIImageAddresables? _specialCoinImage;
    private UIImageAddresables? _icon;
    private SceneObject? _avatar;
    private UIImageAddresables? _avatarImage;
    private Button? _button;
    private Button? _closeButton;
    private SceneObject? _coinImage;
    private SceneObject? _crystalImage;
    private Action<bool>? _responceResult;
    /// <summary>
    /// The handler now on the confirm button, kept because removing it needs the same delegate and
    /// each Show makes a new one.
    /// </summary>
    private Action? _confirm;
    private BuyItemRequest _buyItemRequest = null!;
    private WaitPanel _waitPanel = null!;
    private UIDisconnectPopup _disconnectPopup = null!;

    /// <summary>Scene data: the labels, the pictures, the confirm and close buttons and the currency icons.</summary>
    public void SetScene(Text costText, Text countText, Text text, SceneObject specialCoin, UIImageAddresables icon, SceneObject avatar,
        Button button, Button closeButton, SceneObject coinImage, SceneObject crystalImage)
    {
        _costText = costText;
        _countText = countText;
        _text = text;
        _specialCoin = specialCoin;
        // Inactive children are searched too, as the picture may be switched off at this moment.
        // Without a loader inside, the field stays null and Show skips the load.
        _specialCoinImage = specialCoin.GetComponentInChildren<UIImageAddresables>(includeInactive: true);
        _icon = icon;
        _avatar = avatar;
        _avatarImage = avatar.GetComponentInChildren<UIImageAddresables>(includeInactive: true);
        _button = button;
        if (_closeButton is not null)
            _closeButton.Click -= Hide;
        _closeButton = closeButton;
        _closeButton.Click += Hide;
        _coinImage = coinImage;
        _crystalImage = crystalImage;
    }

    public void Construct(BuyItemRequest buyItemRequest, WaitPanel waitPanel, UIDisconnectPopup disconnectPopup)
    {
        _buyItemRequest = buyItemRequest;
        _waitPanel = waitPanel;
        _disconnectPopup = disconnectPopup;
    }

    public bool IsShown => Object.ActiveSelf;

    public string Text => _text?.Content ?? "";

    public string CostText => _costText?.Content ?? "";

    public string CountText => _countText?.Content ?? "";

    public Button? ConfirmButton => _button;

    public Button? CloseButton => _closeButton;

    /// <summary>
    /// Set by Show and not cleared by Hide, so it is the last item asked about; IsShown tells
    /// whether the question is still open.
    /// </summary>
    public ShopItem? Item { get; private set; }

    public void Hide() => Object.SetActive(false);

    /// <summary>Asks about <paramref name="item"/>; <paramref name="responceResults"/> hears true after a purchase went through.</summary>
    public void Show(ShopItem item, Action<bool> responceResults)
    {
        Item = item;
        _responceResult = responceResults;
        SetText(_costText, ShopPrices.Plain(item.Cost));
        // The dialog is reused for all item types, so the pictures of the previous item go off
        // before the switch turns one on.
        _avatar?.SetActive(false);
        _icon?.Object.SetActive(false);
        _specialCoin?.SetActive(false);
        switch (item.Type)
        {
            case ShopItemType.Avatar:
                _avatar?.SetActive(true);
                _avatarImage?.Load(item.Id).Forget(Scene?.Logger);
                break;
            case ShopItemType.Coin:
                _specialCoin?.SetActive(true);
                SetText(_countText, ShopPrices.Plain(item.Value));
                // The bundle's own picture, where the scene gives the coin picture a loader.
                _specialCoinImage?.Load(item.IconId.Length > 0 ? item.IconId : item.Id).Forget(Scene?.Logger);
                break;
            default:
                _icon?.Object.SetActive(true);
                _icon?.Load(item.Id).Forget(Scene?.Logger);
                break;
        }

        var format = item.Type switch
        {
            ShopItemType.Avatar => AVATAR_TEXT,
            ShopItemType.Emoji => EMOJI_TEXT,
            ShopItemType.Phrase => PHRASE_TEXT,
            ShopItemType.Coin => COIN_TEXT,
            _ => null,
        };
        // string.Format ignores spare arguments, so both numbers can be passed whatever the type.
        if (format is not null)
            SetText(_text, string.Format(CultureInfo.InvariantCulture, format, GameNumbers.Group(item.Cost), GameNumbers.Group(item.Value)));

        var coinPack = item.Type == ShopItemType.Coin;
        _coinImage?.SetActive(!coinPack);
        _crystalImage?.SetActive(coinPack);

        Object.SetAsLastSibling();
        Object.SetActive(true);
        if (_button is not null)
        {
            // The old handler captured the previous item. Left in place, showing A and then B
            // would make one press buy both.
            if (_confirm is not null)
                _button.Click -= _confirm;
            _confirm = () => Buy(item).Forget(Scene?.Logger);
            _button.Click += _confirm;
        }
    }

    /// <summary>Makes the purchase behind the wait panel and tells the player how it went.</summary>
    public async Task Buy(ShopItem item)
    {
        // Hiding comes before the await, so the same question can't be confirmed again while the
        // request runs.
        Hide();
        _waitPanel.Show();
        var result = await _buyItemRequest.Buy(item, giveFree: false);
        _waitPanel.Hide();
        // The callback hears only true: after a failure it isn't called at all, and the popup
        // speaks instead.
        switch (result)
        {
            case RequestResult.Ok:
                _responceResult?.Invoke(true);
                break;
            case RequestResult.NotEnoughCoins:
                _disconnectPopup.ShowShopNotEnoughCoins();
                break;
            case RequestResult.ConnectionFail:
                _disconnectPopup.ShowShopFailed();
                break;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
            label.Content = value;
    }

    protected override void OnDestroy()
    {
        // The buttons would otherwise keep references to this dialog and call it after it is
        // destroyed. The confirm handler is null until the first Show.
        if (_closeButton is not null)
            _closeButton.Click -= Hide;
        if (_button is not null && _confirm is not null)
            _button.Click -= _confirm;
    }
}

using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>The opened chest: the items won, one slot each, until the player closes the screen.</summary>
public sealed class OpenChestScreen : Component
{
    private UIChestRewardItem[] _rewardItems = [];
    private Button? _closeButton;

    public void SetScene(UIChestRewardItem[] rewardItems, Button closeButton)
    {
        if (_closeButton is not null)
            _closeButton.Click -= Close;
        _rewardItems = rewardItems;
        _closeButton = closeButton;
        _closeButton.Click += Close;
    }

    public IReadOnlyList<UIChestRewardItem> Items => _rewardItems;

    public bool IsShown => Object.ActiveSelf;

    /// <summary>Shows the items; completes once the screen has been hidden.</summary>
    public async Task Show(ShopItem[] shopItems)
    {
        Object.SetActive(true);
        for (var i = 0; i < _rewardItems.Length; i++)
        {
            // Spare slots are hidden and items beyond the last slot are not shown: with two slots,
            // one item fills slot 0 and hides slot 1, while a third item is dropped.
            _rewardItems[i].Object.SetActive(i < shopItems.Length);
            if (i < shopItems.Length)
                _rewardItems[i].SetItem(shopItems[i]);
        }

        // IsDestroyed is tested first so the wait also ends when the screen goes away while still
        // open.
        await Tasks.WaitUntil(() => IsDestroyed || !Object.ActiveSelf);
    }

    public void Close() => Object.SetActive(false);

    protected override void OnDestroy()
    {
        if (_closeButton is not null)
            _closeButton.Click -= Close;
    }
}

/// <summary>One item of an opened chest: its picture (a portrait for an avatar) and what kind of thing it is.</summary>
public sealed class UIChestRewardItem : Component
{
    /// <summary>Phrases have no picture of their own; they show the shop's phrase icon.</summary>
    public const string PHRASE_ICON = "phrase";

    private Text? _itemTypeText;
    private SceneObject? _avatar;
    private UIImageAddresables? _avatarImage;
    private UIImageAddresables? _image;

    public void SetScene(Text itemTypeText, SceneObject avatar, UIImageAddresables avatarImage, UIImageAddresables image)
    {
        _itemTypeText = itemTypeText;
        _avatar = avatar;
        _avatarImage = avatarImage;
        _image = image;
    }

    public string TypeText => _itemTypeText?.Content ?? "";

    public void SetItem(ShopItem shopItem)
    {
        var isAvatar = shopItem.Type == ShopItemType.Avatar;
        _avatar?.SetActive(isAvatar);
        _image?.Object.SetActive(!isAvatar);
        var target = isAvatar ? _avatarImage : _image;
        var key = shopItem.Type switch
        {
            ShopItemType.Phrase => PHRASE_ICON,
            ShopItemType.Coin when !string.IsNullOrEmpty(shopItem.IconId) => shopItem.IconId,
            _ => shopItem.Id,
        };
        target?.Load(key).Forget(Scene?.Logger);
        if (_itemTypeText is null)
            return;
        _itemTypeText.Content = shopItem.Type switch
        {
            ShopItemType.Avatar => "Аватар",
            ShopItemType.Emoji => "Эмоция",
            ShopItemType.Phrase => "Фраза",
            ShopItemType.Coin => GameNumbers.Group(shopItem.Value),
            _ => _itemTypeText.Content,
        };
    }
}

using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>One shop cell: the picture, the name, and the price button or the owned look.</summary>
public sealed class UIShopItem : Component
{
    private readonly List<IDisposable> _bindings = [];
    private Text? _text;
    private Text? _amount;
    private SceneObject? _amountPlate;
    private UIShopItemButton? _button;
    private SceneObject? _purchasedFakeButton;
    private UIImageAddresables? _image;
    private SceneObject? _avatar;
    private UIImageAddresables? _avatarImage;
    private UserData _userData = null!;

    /// <summary>Scene data: the name label, the price button, the owned look, the icon and the portrait object.</summary>
    public void SetScene(Text text, UIShopItemButton button, SceneObject purchasedFakeButton, UIImageAddresables image, SceneObject avatar,
        Text? amount = null, SceneObject? amountPlate = null)
    {
        _amount = amount;
        _amountPlate = amountPlate;
        _text = text;
        _button = button;
        _purchasedFakeButton = purchasedFakeButton;
        _image = image;
        _avatar = avatar;
        _avatarImage = avatar.GetComponentInChildren<UIImageAddresables>(includeInactive: true);
    }

    public void Construct(UserData userData)
    {
        Unbind();
        _userData = userData;
        // Affordability follows the balances, also when they change while the shop is open.
        _bindings.Add(userData.Coins.BindAndRun(_ => Refresh()));
        _bindings.Add(userData.HardCurrency.BindAndRun(_ => Refresh()));
    }

    public ShopItem? Item { get; private set; }

    public UIShopItemButton? PriceButton => _button;

    public bool ShowsPurchased => _purchasedFakeButton?.ActiveSelf ?? false;

    public string Caption => _text?.Content ?? "";

    /// <summary>The picture's key as asked for: the portrait's for an avatar, the icon's otherwise.</summary>
    public string PictureKey => Item?.Type == ShopItemType.Avatar ? _avatarImage?.Key ?? "" : _image?.Key ?? "";

    public void SetItem(ShopItem item)
    {
        Item = item;
        if (item.Type == ShopItemType.Avatar)
        {
            _avatar?.SetActive(true);
            _image?.Object.SetActive(false);
            _avatarImage?.Load(item.Id).Forget(Scene?.Logger);
        }
        else
        {
            _avatar?.SetActive(false);
            _image?.Object.SetActive(true);
            _image?.Load(item.IconId.Length > 0 ? item.IconId : item.Id).Forget(Scene?.Logger);
        }

        if (item.Purchased)
        {
            _purchasedFakeButton?.SetActive(true);
            _button?.Object.SetActive(false);
        }
        else
        {
            _purchasedFakeButton?.SetActive(false);
            _button?.Object.SetActive(true);
            Refresh();
            _button?.Set(item);
        }

        if (_text is not null)
            _text.Content = item.text;
        // A coin or crystal pack says how many it gives, over its picture.
        var pack = item.Type is ShopItemType.Coin or ShopItemType.Crystal && item.Value > 0;
        if (_amount is not null)
        {
            _amount.Object.SetActive(pack);
            _amount.Content = pack ? GameNumbers.Group(item.Value) : "";
        }

        _amountPlate?.SetActive(pack);
    }

    /// <summary>The pack's amount as the tile shows it; empty for other items.</summary>
    public string Amount => _amount is { Object.ActiveSelf: true } amount ? amount.Content : "";

    /// <summary>Whether the player can pay for <paramref name="item"/> now.</summary>
    public static bool CanPay(ShopItem item, UserData? userData) => item.CurrencyType switch
    {
        CurrencyType.Coin => userData is not null && userData.Coins.Value >= item.Cost,
        CurrencyType.Hard => userData is not null && userData.HardCurrency.Value >= item.Cost,
        _ => true,
    };

    private void Refresh()
    {
        if (Item is { Purchased: false } item && _button is not null)
            _button.Button.Interactable = CanPay(item, _userData);
    }

    private void Unbind()
    {
        foreach (var binding in _bindings)
            binding.Dispose();
        _bindings.Clear();
    }

    protected override void OnDestroy() => Unbind();
}

namespace Durak.Game.ServerData;

/// <summary>The texts with which failures reach the player through the disconnect popup.</summary>
public static class PopupTexts
{
    /// <summary>Title in the game flow: sign-in and game start.</summary>
    public const string ERROR = "ОШИБКА";

    /// <summary>Title in the shop.</summary>
    public const string SHOP_ERROR = "Ошибка";

    public const string NO_CONNECTION = "Нет подключения";
    public const string NOT_ENOUGH_COINS = "Недостаточно монет";
    public const string RETRY = "Повтор";
    public const string OK = "ОК";
}

/// <summary>The situations in which the game shows the disconnect popup.</summary>
public static class DisconnectPopupExtensions
{
    /// <summary>Sign-in or the first-start grant failed; the button signs in again.</summary>
    public static void ShowSignInFailed(this UIDisconnectPopup popup, Action retry) =>
        popup.Show(retry, null, PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY);

    /// <summary>The game start was refused for a short balance.</summary>
    public static void ShowGameNotEnoughCoins(this UIDisconnectPopup popup, Action? ok = null) =>
        popup.Show(ok, null, PopupTexts.ERROR, PopupTexts.NOT_ENOUGH_COINS, PopupTexts.OK);

    /// <summary>The game start failed otherwise; the button retries, the close button gives up.</summary>
    public static void ShowGameStartFailed(this UIDisconnectPopup popup, Action retry, Action close) =>
        popup.Show(retry, close, PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY);

    /// <summary>A shop or store purchase failed, or the shop's data did not arrive in time.</summary>
    public static void ShowShopFailed(this UIDisconnectPopup popup, Action? ok = null, Action? close = null) =>
        popup.Show(ok, close, PopupTexts.SHOP_ERROR, PopupTexts.NO_CONNECTION, PopupTexts.OK);

    /// <summary>A shop purchase was refused for a short balance.</summary>
    public static void ShowShopNotEnoughCoins(this UIDisconnectPopup popup, Action? ok = null) =>
        popup.Show(ok, null, PopupTexts.SHOP_ERROR, PopupTexts.NOT_ENOUGH_COINS, PopupTexts.OK);
}

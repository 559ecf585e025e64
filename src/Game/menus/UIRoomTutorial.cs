using BaseDurak.UI;

namespace Durak.Game.Menus;

/// <summary>
/// Stands in for the presenter's own <c>FirstGameDisable</c> until it has one: an instance method of
/// that name wins over this, so this falls silent by itself and can then be deleted.
/// </summary>
internal static class UIRoomTutorial
{
    public static void FirstGameDisable(this UIRoom room) => room.IsFirstGame = false;
}

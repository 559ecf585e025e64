using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>Marks a menu popup; counts, for the whole app, the marked popups now shown.</summary>
public sealed class PopupCounter : Component
{
    private static int s_opened;

    /// <summary>The league selector ignores swipes while any marked popup is open.</summary>
    public static int OpenedPopUpsCount => s_opened;

    protected override void OnEnable() => s_opened++;

    protected override void OnDisable() => s_opened--;
}

using System.Runtime.CompilerServices;
using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>Marks a menu popup; counts the marked popups now shown, for the whole app and for each scene.</summary>
public sealed class PopupCounter : Component
{
    private static readonly ConditionalWeakTable<Scene, StrongBox<int>> s_byScene = new();
    private static int s_opened;
    private Scene? _countedIn;

    /// <summary>The league selector ignores swipes while any marked popup is open.</summary>
    public static int OpenedPopUpsCount => s_opened;

    /// <summary>The marked popups shown in <paramref name="scene"/>: what one app sees, apart from any other world in the process.</summary>
    public static int OpenedIn(Scene? scene) => scene is not null && s_byScene.TryGetValue(scene, out var count) ? count.Value : 0;

    protected override void OnEnable()
    {
        s_opened++;
        _countedIn = Scene;
        if (_countedIn is not null)
            s_byScene.GetOrCreateValue(_countedIn).Value++;
    }

    protected override void OnDisable()
    {
        s_opened--;
        if (_countedIn is not null && s_byScene.TryGetValue(_countedIn, out var count))
            count.Value--;
        _countedIn = null;
    }
}

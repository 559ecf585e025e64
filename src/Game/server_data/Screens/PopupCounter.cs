using System.Runtime.CompilerServices;
using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>Marks a menu popup; counts, for its scene, the marked popups now shown.</summary>
public sealed class PopupCounter : Component
{
    // One count per scene, touched only on that scene's loop: worlds side by side in one process (tests running
    // in parallel) neither see each other's popups nor race on one number.
    private static readonly ConditionalWeakTable<Scene, StrongBox<int>> s_opened = new();

    private StrongBox<int>? _counted;

    /// <summary>The marked popups now shown in <paramref name="scene"/>; the league selector ignores swipes while any is open.</summary>
    public static int OpenedPopUpsCount(Scene scene) => s_opened.TryGetValue(scene, out var count) ? count.Value : 0;

    protected override void OnEnable()
    {
        if (Scene is not { } scene)
            return;
        _counted = s_opened.GetOrCreateValue(scene);
        _counted.Value++;
    }

    protected override void OnDisable()
    {
        if (_counted is null)
            return;
        _counted.Value--;
        _counted = null;
    }
}

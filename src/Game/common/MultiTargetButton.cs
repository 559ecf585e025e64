using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Durak.Engine.UI;

namespace Durak.Game.Common;

/// <summary>A button that tints every graphic on it and under it, so an icon and a label grey out with the background.</summary>
public sealed class MultiTargetButton : Button
{
    private readonly Dictionary<Graphic, Tween> _fades = new();

    /// <summary>Seconds of the cross-fade between state colours.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        // The colour is used as it stands, alpha included, with no multiplier.
        var color = ColorFor(state);
        var duration = instant ? 0f : FadeDuration;
        foreach (var graphic in Targets(Object))
            CrossFade(graphic, color, duration);
    }

    private void CrossFade(Graphic graphic, Color color, float duration)
    {
        if (_fades.Remove(graphic, out var running))
            running.Kill();
        // A scene that no loop runs (one being assembled or stepped by hand) takes the tint at once.
        if (duration <= 0 || graphic.StateTint == color || !HasLoop)
        {
            graphic.StateTint = color;
            return;
        }

        var fade = Tweens.Add(new ValueTween<Color>(() => graphic.StateTint, v => graphic.StateTint = v, color, duration, Color.Lerp, graphic));
        fade.SetEase(Ease.Linear);
        _fades[graphic] = fade;
    }

    /// <summary>The graphics of the object and of its shown descendants.</summary>
    private static IEnumerable<Graphic> Targets(SceneObject root)
    {
        foreach (var graphic in root.GetComponents<Graphic>())
            yield return graphic;
        foreach (var child in root.Children)
        {
            if (!child.ActiveSelf)
                continue;
            foreach (var graphic in Targets(child))
                yield return graphic;
        }
    }
}

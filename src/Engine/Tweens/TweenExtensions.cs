/*
 * Builds tweens that move, turn, scale, fade, colour or fill scene objects and components. An
 * extension finds the tween service through its target's scene, wraps one property in a getter and
 * a setter, and hands both to that service as a ValueTween with an end value and a blend function.
 * The object passed last becomes the tween's Target: Tween.Advance kills the tween once that
 * target is destroyed, and TweenService.Kill matches against it.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Engine.Tweens;

/// <summary>
/// Tweens that read as sentences: <c>card.MoveTo(slot, 0.5f).SetEase(Ease.InOutQuad).OnComplete(...)</c>.
/// Each runs on the tween service of the scene its target is in.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// Looked up when the extension is called, not when the tween starts, so an object outside a
    /// scene throws at once, even if a delay would follow.
    /// </summary>
    private static TweenService Service(SceneObject obj) => obj.Scene?.Tweens ?? throw new InvalidOperationException(
        $"'{obj.Path}' is not in a scene: only objects of a scene that a loop runs can tween.");

    private static TweenService Service(Component component) => component.Scene?.Tweens ?? throw new InvalidOperationException(
        $"{component} is not in a scene: only objects of a scene that a loop runs can tween.");

    public static Tween MoveTo(this SceneObject obj, Vector3 world, float duration) =>
        Service(obj).Add(new ValueTween<Vector3>(() => obj.Position, v => obj.Position = v, world, duration, Vector3.Lerp, obj));

    public static Tween LocalMoveTo(this SceneObject obj, Vector3 local, float duration) =>
        Service(obj).Add(new ValueTween<Vector3>(() => obj.LocalPosition, v => obj.LocalPosition = v, local, duration, Vector3.Lerp, obj));

    /// <summary>Turns each angle the short way round to the given local Euler angles (degrees).</summary>
    public static Tween LocalRotateTo(this SceneObject obj, Vector3 euler, float duration) =>
        Service(obj).Add(new ValueTween<Vector3>(() => obj.LocalEulerAngles, v => obj.LocalEulerAngles = v, euler, duration, LerpAngles, obj));

    public static Tween RotateTo(this SceneObject obj, Vector3 worldEuler, float duration) =>
        Service(obj).Add(new ValueTween<Vector3>(() => obj.EulerAnglesWorld, v => obj.EulerAnglesWorld = v, worldEuler, duration, LerpAngles, obj));

    public static Tween ScaleTo(this SceneObject obj, Vector3 scale, float duration) =>
        Service(obj).Add(new ValueTween<Vector3>(() => obj.LocalScale, v => obj.LocalScale = v, scale, duration, Vector3.Lerp, obj));

    /// <summary>
    /// Sets the three axes alike: 1.5 becomes (1.5, 1.5, 1.5), whatever proportions the object had.
    /// </summary>
    public static Tween ScaleTo(this SceneObject obj, float scale, float duration) => obj.ScaleTo(new Vector3(scale), duration);

    /// <summary>
    /// The setter rereads LocalScale and replaces X alone, so a ScaleYTo can run on the same object
    /// at the same time without either undoing the other.
    /// </summary>
    public static Tween ScaleXTo(this SceneObject obj, float x, float duration) =>
        Service(obj).Add(new ValueTween<float>(() => obj.LocalScale.X, v => obj.LocalScale = obj.LocalScale with { X = v }, x, duration, Lerp, obj));

    public static Tween ScaleYTo(this SceneObject obj, float y, float duration) =>
        Service(obj).Add(new ValueTween<float>(() => obj.LocalScale.Y, v => obj.LocalScale = obj.LocalScale with { Y = v }, y, duration, Lerp, obj));

    public static Tween LocalMoveXTo(this SceneObject obj, float x, float duration) =>
        Service(obj).Add(new ValueTween<float>(() => obj.LocalPosition.X, v => obj.LocalPosition = obj.LocalPosition with { X = v }, x, duration, Lerp, obj));

    public static Tween LocalMoveYTo(this SceneObject obj, float y, float duration) =>
        Service(obj).Add(new ValueTween<float>(() => obj.LocalPosition.Y, v => obj.LocalPosition = obj.LocalPosition with { Y = v }, y, duration, Lerp, obj));

    /// <summary>
    /// The target is the rect's object, not the rect, so killing by that object also stops this
    /// tween.
    /// </summary>
    public static Tween AnchorMoveTo(this RectTransform rect, Vector2 anchored, float duration) =>
        Service(rect.Object).Add(new ValueTween<Vector2>(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchored, duration, Vector2.Lerp, rect.Object));

    /// <summary>
    /// The target is the sprite itself, so destroying the component ends the fade even if its
    /// object lives on.
    /// </summary>
    public static Tween FadeTo(this SpriteRenderer sprite, float alpha, float duration) =>
        Service(sprite).Add(new ValueTween<float>(() => sprite.Alpha, v => sprite.Alpha = v, alpha, duration, Lerp, sprite));

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Service(graphic).Add(new ValueTween<float>(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration, Lerp, graphic));

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Service(group).Add(new ValueTween<float>(() => group.Alpha, v => group.Alpha = v, alpha, duration, Lerp, group));

    public static Tween ColorTo(this SpriteRenderer sprite, Color color, float duration) =>
        Service(sprite).Add(new ValueTween<Color>(() => sprite.Color, v => sprite.Color = v, color, duration, Color.Lerp, sprite));

    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Service(graphic).Add(new ValueTween<Color>(() => graphic.Color, v => graphic.Color = v, color, duration, Color.Lerp, graphic));

    public static Tween FillTo(this Image image, float amount, float duration) =>
        Service(image).Add(new ValueTween<float>(() => image.FillAmount, v => image.FillAmount = v, amount, duration, Lerp, image));

    /// <summary>
    /// Does not clamp t; from 2 to 10 at 0.25 it gives 4. TweenService.Float and To blend with it
    /// too.
    /// </summary>
    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Vector3 LerpAngles(Vector3 from, Vector3 to, float t) =>
        new(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));

    private static float LerpAngle(float from, float to, float t)
    {
        // The remainder keeps its sign and drops whole turns, so a tween from 0 to 360 does not
        // move.
        var delta = (to - from) % 360f;
        // From 350 to 10 the difference is -340, which becomes 20. Exactly 180 either way is left
        // alone and keeps its direction.
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        // Not wrapped back: 350 to 10 ends at 370, the same direction as 10.
        return from + delta * t;
    }
}

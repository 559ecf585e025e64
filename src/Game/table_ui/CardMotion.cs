using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;

namespace BaseDurak.UI;

/// <summary>The movements of cards, slots and table places, as tweens of the moved object's scene.</summary>
internal static class CardMotion
{
    /// <summary>Position and angles eased in and out, scale back to 1, all from the same start: a card's flight into a new parent.</summary>
    public static Sequence Fly(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var tweens = TweensOf(obj);
        var sequence = tweens.Sequence();
        sequence.Insert(0, tweens.Add(LocalMove(obj, position, duration)).SetEase(Ease.InOutQuad));
        sequence.Insert(0, tweens.Add(LocalRotate(obj, angles, duration)).SetEase(Ease.InOutQuad));
        sequence.Insert(0, tweens.Add(new ValueTween<Vector3>(() => obj.LocalScale, v => obj.LocalScale = v, Vector3.One, duration, Vector3.Lerp, obj)));
        sequence.SetTarget(obj);
        return sequence;
    }

    /// <summary>Local position and angles together, with the default ease.</summary>
    public static Sequence Slide(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var tweens = TweensOf(obj);
        var sequence = tweens.Sequence();
        sequence.Insert(0, tweens.Add(LocalMove(obj, position, duration)));
        sequence.Insert(0, tweens.Add(LocalRotate(obj, angles, duration)));
        sequence.SetTarget(obj);
        return sequence;
    }

    public static Tween MoveWorld(SceneObject obj, Vector3 position, float duration) =>
        TweensOf(obj).Add(new ValueTween<Vector3>(() => obj.Position, v => obj.Position = v, position, duration, Vector3.Lerp, obj));

    public static Tween Fade(SpriteRenderer sprite, float alpha, float duration) =>
        TweensOf(sprite.Object).Add(new ValueTween<float>(() => sprite.Alpha, v => sprite.Alpha = v, alpha, duration,
            static (a, b, t) => a + (b - a) * t, sprite));

    private static TweenService TweensOf(SceneObject obj) =>
        obj.Scene?.Tweens ?? throw new InvalidOperationException($"'{obj.Path}' is not in a scene, so it cannot move.");

    private static ValueTween<Vector3> LocalMove(SceneObject obj, Vector3 position, float duration) =>
        new(() => obj.LocalPosition, v => obj.LocalPosition = v, position, duration, Vector3.Lerp, obj);

    // Each angle turns the short way round, as a card in the hand would.
    private static ValueTween<Vector3> LocalRotate(SceneObject obj, Vector3 angles, float duration) =>
        new(() => obj.LocalEulerAngles, v => obj.LocalEulerAngles = v, angles, duration, LerpAngles, obj);

    private static Vector3 LerpAngles(Vector3 from, Vector3 to, float t) =>
        new(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));

    private static float LerpAngle(float from, float to, float t)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return from + delta * t;
    }
}

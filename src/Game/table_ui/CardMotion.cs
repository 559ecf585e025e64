using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;

namespace BaseDurak.UI;

/// <summary>The movements of cards, slots and table places, as tweens of the loop's tween service.</summary>
internal static class CardMotion
{
    /// <summary>Position and angles eased in and out, scale back to 1, all from the same start: a card's flight into a new parent.</summary>
    public static Sequence Fly(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var sequence = TweenService.Current.Sequence();
        sequence.Insert(0, obj.LocalMoveTo(position, duration).SetEase(Ease.InOutQuad));
        sequence.Insert(0, obj.LocalRotateTo(angles, duration).SetEase(Ease.InOutQuad));
        sequence.Insert(0, obj.ScaleTo(Vector3.One, duration));
        sequence.SetTarget(obj);
        return sequence;
    }

    /// <summary>Local position and angles together, with the default ease.</summary>
    public static Sequence Slide(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var sequence = TweenService.Current.Sequence();
        sequence.Insert(0, obj.LocalMoveTo(position, duration));
        sequence.Insert(0, obj.LocalRotateTo(angles, duration));
        sequence.SetTarget(obj);
        return sequence;
    }

    public static Tween MoveWorld(SceneObject obj, Vector3 position, float duration) => obj.MoveTo(position, duration);

    public static Tween Fade(SpriteRenderer sprite, float alpha, float duration) => sprite.FadeTo(alpha, duration);
}

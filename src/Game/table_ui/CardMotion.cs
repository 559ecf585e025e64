using System.Numerics;
using System.Runtime.CompilerServices;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;

namespace BaseDurak.UI;

/// <summary>One timed movement of a card, a slot or a table place, stepped by the loop's tween phase.</summary>
internal sealed class CardMotion
{
    private static readonly ConditionalWeakTable<MainLoop, Driver> Drivers = new();

    private readonly Action<float> _apply;
    private readonly Func<bool> _targetGone;
    private readonly Func<float, float> _ease;
    private double _elapsed;

    private CardMotion(float duration, Func<float, float> ease, Action<float> apply, Func<bool> targetGone)
    {
        Duration = duration;
        _ease = ease;
        _apply = apply;
        _targetGone = targetGone;
    }

    public float Duration { get; }

    public bool IsActive { get; private set; } = true;

    /// <summary>Elapsed share of the duration, 0..1.</summary>
    public float Progress => Duration <= 0 ? 1f : (float)Math.Min(1.0, _elapsed / Duration);

    public void Kill() => IsActive = false;

    /// <summary>Local position and angles eased in and out, scale back to 1: the flight of a card into a new parent.</summary>
    public static CardMotion Fly(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var fromPosition = obj.LocalPosition;
        var fromAngles = obj.LocalEulerAngles;
        var fromScale = obj.LocalScale;
        return Start(obj, duration, Ease.InOutQuad, t =>
        {
            obj.LocalPosition = Vector3.Lerp(fromPosition, position, t);
            obj.LocalEulerAngles = LerpAngles(fromAngles, angles, t);
            obj.LocalScale = Vector3.Lerp(fromScale, Vector3.One, t);
        });
    }

    /// <summary>Local position and angles with the default ease.</summary>
    public static CardMotion Slide(SceneObject obj, Vector3 position, Vector3 angles, float duration)
    {
        var fromPosition = obj.LocalPosition;
        var fromAngles = obj.LocalEulerAngles;
        return Start(obj, duration, Ease.OutQuad, t =>
        {
            obj.LocalPosition = Vector3.Lerp(fromPosition, position, t);
            obj.LocalEulerAngles = LerpAngles(fromAngles, angles, t);
        });
    }

    public static CardMotion MoveWorld(SceneObject obj, Vector3 position, float duration)
    {
        var from = obj.Position;
        return Start(obj, duration, Ease.OutQuad, t => obj.Position = Vector3.Lerp(from, position, t));
    }

    public static CardMotion Fade(SpriteRenderer sprite, float alpha, float duration)
    {
        var from = sprite.Alpha;
        return Start(sprite.Object, duration, Ease.OutQuad, t => sprite.Alpha = from + (alpha - from) * t);
    }

    private static CardMotion Start(SceneObject obj, float duration, Func<float, float> ease, Action<float> apply)
    {
        var motion = new CardMotion(duration, ease, apply, () => obj.IsDestroyed);
        if (duration <= 0)
        {
            apply(1f);
            motion.IsActive = false;
            return motion;
        }

        var loop = MainLoop.Current ?? throw new InvalidOperationException("Card movements run on the main loop.");
        Drivers.GetValue(loop, l => new Driver(l)).Add(motion);
        return motion;
    }

    private bool Step(double deltaSeconds)
    {
        if (!IsActive)
            return false;
        if (_targetGone())
        {
            IsActive = false;
            return false;
        }

        _elapsed += deltaSeconds;
        _apply(_ease(Progress));
        if (_elapsed >= Duration)
            IsActive = false;
        return IsActive;
    }

    // Turns each angle the short way round, as a card would.
    private static Vector3 LerpAngles(Vector3 from, Vector3 to, float t) =>
        new(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));

    private static float LerpAngle(float from, float to, float t)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return t >= 1f ? to : from + delta * t;
    }

    private static class Ease
    {
        public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

        public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
    }

    private sealed class Driver
    {
        private readonly List<CardMotion> _running = new();
        private readonly List<CardMotion> _added = new();

        public Driver(MainLoop loop)
        {
            loop.TweenPhase += () =>
            {
                _running.AddRange(_added);
                _added.Clear();
                var delta = loop.DeltaMs / 1000.0;
                _running.RemoveAll(m => !m.Step(delta));
            };
        }

        public void Add(CardMotion motion) => _added.Add(motion);
    }
}

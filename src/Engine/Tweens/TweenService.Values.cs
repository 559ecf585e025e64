namespace Durak.Engine.Tweens;

// Numeric tweens and waits that belong to no scene object.
public sealed partial class TweenService
{
    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onValue"/> each frame.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue) =>
        Add(ValueTween<float>.FromTo(from, to, duration, onValue, TweenExtensions.Lerp));

    /// <summary>As <see cref="Float"/>, rounded to whole numbers; the callback runs only when the number changes.</summary>
    public Tween Int(int from, int to, float duration, Action<int> onValue)
    {
        int? last = null;
        return Float(from, to, duration, v =>
        {
            var value = (int)MathF.Round(v);
            if (value == last)
                return;
            last = value;
            onValue(value);
        });
    }

    /// <summary>A tween of any float property, read when the tween starts.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new ValueTween<float>(getter, setter, end, duration, TweenExtensions.Lerp, target));

    /// <summary>Does nothing for <paramref name="seconds"/>; then its completion callbacks run.</summary>
    public Tween Wait(float seconds) => Add(new Interval(seconds));
}

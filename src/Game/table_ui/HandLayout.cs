using System.Numerics;

namespace BaseDurak.UI;

/// <summary>Where each card of a hand sits: a fan, the lifted card raised and the cards after it moved aside.</summary>
public readonly record struct HandLayout(float Rarefaction, float AngleFactor, bool YShift, bool IsStreight)
{
    public const float LIFT = 200f;
    public const float NEIGHBOUR_LIFT = 50f;
    public const float ASIDE_SHIFT = 100f;
    public const float Y_SHIFT_STEP = 3f;

    public static HandLayout Default => new(700f, 3f, false, false);

    /// <summary>Local position and angles of card <paramref name="i"/> of <paramref name="n"/>; <paramref name="selected"/> is the lifted card's index or -1.</summary>
    public (Vector3 Position, Vector3 Rotation) Place(int i, int n, int selected)
    {
        var h = n / 2;
        var k = i - h;
        // An even hand has no middle card, so its slots sit half a step off centre. The angle uses
        // k + 0.5 for every count, which leaves an odd fan slightly turned.
        var f = n % 2 == 0 ? k + 0.5f : k;
        var x = Rarefaction * f / n;
        if (selected >= 0 && selected < i)
            x += ASIDE_SHIFT;
        var y = i == selected ? LIFT : selected >= 0 && i == selected + 1 ? NEIGHBOUR_LIFT : 0f;
        if (YShift)
            y += Y_SHIFT_STEP * i;
        var depth = -(10f * i + 0.01f * i);
        var rotation = IsStreight ? Vector3.Zero : new Vector3(0, 0, -(k + 0.5f) * AngleFactor);
        return (new Vector3(x, y, depth), rotation);
    }
}

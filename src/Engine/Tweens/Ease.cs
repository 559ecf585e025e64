namespace Durak.Engine.Tweens;

public enum Ease
{
    /// <summary>Fast start, gentle stop: the default.</summary>
    OutQuad,
    InOutQuad,
    InQuad,
    Linear,
}

public static class Easing
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in 0..1; both ends are exact.</summary>
    public static float Apply(Ease ease, float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
            _ => 1 - (1 - t) * (1 - t),
        };
    }
}

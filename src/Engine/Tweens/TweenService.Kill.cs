namespace Durak.Engine.Tweens;

// Finding and stopping tweens by their targets.
public sealed partial class TweenService
{
    private IEnumerable<Tween> Live =>
        _running.Concat(_added.Select(a => a.Tween)).Where(t => t.IsActive && !t.InSequence).ToArray();

    public IReadOnlyList<Tween> TweensOf(object target) => Live.Where(t => Equals(t.Target, target)).ToList();

    public bool IsTweening(object target) => TweensOf(target).Count > 0;

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var tweens = TweensOf(target);
        foreach (var tween in tweens)
            tween.Kill(complete);
        return tweens.Count;
    }

    public int KillAll(bool complete = false)
    {
        var tweens = Live.ToList();
        foreach (var tween in tweens)
            tween.Kill(complete);
        return tweens.Count;
    }
}

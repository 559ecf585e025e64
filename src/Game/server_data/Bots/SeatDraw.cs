namespace Durak.Game.ServerData;

/// <summary>The draw that dresses one more seat at a table without repeating what the table shows.</summary>
public static class SeatDraw
{
    /// <summary>Draws of one name or avatar for a seat before the list is walked for a fitting one instead.</summary>
    public const int MAX_DRAWS = 10;

    /// <summary>
    /// Draws by <paramref name="draw"/> until one <paramref name="fits"/>, at most <see cref="MAX_DRAWS"/> times; then
    /// walks <paramref name="list"/> on from the last draw, round to its start, to the next that fits. When nothing
    /// fits, the last draw stands.
    /// </summary>
    public static T Fitting<T>(Func<T> draw, IReadOnlyList<T> list, Func<T, bool> fits)
    {
        var chosen = draw();
        for (var drawn = 1; drawn < MAX_DRAWS && !fits(chosen); drawn++)
            chosen = draw();
        if (fits(chosen))
            return chosen;

        var last = IndexOf(list, chosen);
        for (var step = 1; step <= list.Count; step++)
        {
            var next = list[(last + step) % list.Count];
            if (fits(next))
                return next;
        }

        return chosen;
    }

    // -1 when absent, so the walk starts at the list's head.
    private static int IndexOf<T>(IReadOnlyList<T> list, T item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], item))
                return i;
        }

        return -1;
    }
}

namespace Durak.Backend.Functions;

/// <summary>What a function knows besides the store: the backend's clock and the store's public key.</summary>
internal sealed record FunctionContext(DateTimeOffset Now, string StorePublicKey)
{
    private static readonly DateTime GameEpoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The backend's own day number (UTC days since 1970), for per-day limits that no client names.</summary>
    public int Day => (int)(Now.UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;

    public long NowMs => Now.ToUnixTimeMilliseconds();

    /// <summary>
    /// Whether <paramref name="day"/>, a client's local day counted from 1 January 2020, can be today somewhere
    /// on Earth (UTC−12 … UTC+14). The game counts quests and the chest by its own day; the backend bounds it.
    /// </summary>
    public bool IsClientToday(int day) =>
        day >= ClientDay(Now.UtcDateTime.AddHours(-12)) && day <= ClientDay(Now.UtcDateTime.AddHours(14));

    private static int ClientDay(DateTime utc) => (int)(utc - GameEpoch).TotalDays;
}

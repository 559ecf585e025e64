using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

/// <summary>
/// Every balance change a function makes: 64-bit arithmetic, checked, and a result kept within 0 … 2 147 483 647.
/// A change that would leave that range is refused and writes nothing.
/// </summary>
internal static class Balances
{
    public static DbPath Coins(string uid) => DbPath.Parse(AccessRules.USERS).Child(uid).Child(AccessRules.COINS);

    public static DbPath Crystals(string uid) => DbPath.Parse(AccessRules.USERS).Child(uid).Child(AccessRules.HARD_CURRENCY);

    // A balance that is absent (or, through an operator's edit, not an integer) counts as zero.
    public static long Read(TreeTransaction store, DbPath path) =>
        AccessRules.TryGetInteger(store.Read(path), out var balance) ? Math.Clamp(balance, 0, int.MaxValue) : 0;

    /// <summary>The balance after adding <paramref name="delta"/>, or null when it leaves the range.</summary>
    public static long? After(long balance, long delta)
    {
        try
        {
            var result = checked(balance + delta);
            return result is < 0 or > int.MaxValue ? null : result;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>Adds <paramref name="delta"/> (negative to take); false, with nothing written, outside the range.</summary>
    public static bool TryChange(TreeTransaction store, List<DbPath> changed, DbPath path, long delta)
    {
        if (After(Read(store, path), delta) is not { } result)
            return false;
        if (delta != 0)
        {
            store.Write(path, JsonValue.Create(result));
            changed.Add(path);
        }

        return true;
    }
}

/*
 * Walks two keys side by side, comparing digit runs by value and other characters by code.
 * JsonTree.Build sorts children with it, which puts "10" after "9" and lets the array check meet
 * 0..n-1 in order.
 */
namespace Durak.Backend.Store;

/// <summary>Orders keys with their digit runs compared as numbers, so "emoji_2" comes before "emoji_10".</summary>
internal sealed class NaturalKeyComparer : IComparer<string>
{
    public static readonly NaturalKeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;

        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                var startX = i;
                var startY = j;
                while (i < x.Length && char.IsAsciiDigit(x[i]))
                    i++;
                while (j < y.Length && char.IsAsciiDigit(y[j]))
                    j++;
                var byNumber = CompareDigits(x.AsSpan(startX, i - startX), y.AsSpan(startY, j - startY));
                if (byNumber != 0)
                    return byNumber;
            }
            else
            {
                if (x[i] != y[j])
                    return x[i].CompareTo(y[j]);
                i++;
                j++;
            }
        }

        // The key with less text left sorts first. Keys such as "a_2" and "a_02" still tie here,
        // so ordinal order decides; a result of 0 would make a sorted dictionary treat them as one
        // key.
        var byLength = (x.Length - i).CompareTo(y.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
    }

    /// <summary>
    /// Without leading zeros the longer run is the larger number: "10" beats "2" by length. Nothing
    /// is parsed, so long runs cannot overflow.
    /// </summary>
    private static int CompareDigits(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length)
            return a.Length.CompareTo(b.Length);
        return a.SequenceCompareTo(b);
    }
}

namespace Durak.Engine.Raylib.Fonts;

/// <summary>
/// The characters baked into every font atlas: Latin, Latin-1, the Cyrillic of Russian and its neighbours
/// (U+0400–U+045F and Ґ ґ) and the typography Russian text uses. The rest of the Cyrillic block (historic
/// letters and other alphabets) would add half again to every atlas for letters no text here holds.
/// </summary>
public static class Codepoints
{
    public const int Fallback = '?';

    public static IReadOnlyList<int> Default { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x400, 0x45F);
        list.AddRange([0x490, 0x491]);
        // № – — ‘ ’ ‚ “ ” „ • … ₽ € ™ −, and the four suits ♠ ♣ ♥ ♦
        list.AddRange([0x2116, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20BD, 0x20AC, 0x2122, 0x2212]);
        list.AddRange([0x2660, 0x2663, 0x2665, 0x2666]);
        return list.Distinct().ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
            list.Add(c);
    }
}

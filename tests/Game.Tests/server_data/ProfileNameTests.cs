/*
 * Checks the cleaning of player names and their display. ProfileName.Clean trims, drops control
 * characters, direction marks and lone surrogates, and limits the length, but keeps markup; ShowIn
 * then has to show that markup as plain text.
 */
using Durak.Engine.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class ProfileNameTests
{
    private static readonly string Long70 = new('я', 70);

    // raw name (\\uXXXX escapes spelled out, since test data cannot carry lone surrogates), cleaned name
    [Theory]
    [InlineData("Иван", "Иван")]
    [InlineData("  Иван  ", "Иван")]
    [InlineData("Ив\\u0000ан", "Иван")]
    [InlineData("Ив\\nан\\t", "Иван")]
    [InlineData("\\u202eнавИ", "навИ")]
    [InlineData("Ив\\u2066ан\\u2069", "Иван")]
    [InlineData("Ив\\ud800ан\\udc00", "Иван")]
    [InlineData("\\ud83d\\ude00 Ваня", "\\ud83d\\ude00 Ваня")]
    [InlineData("<color=red>Иван</color>", "<color=red>Иван</color>")]
    [InlineData("\\u0001   ", "")]
    public void A_name_keeps_only_what_the_backend_accepts(string raw, string clean) =>
        Assert.Equal(Unescape(clean), ProfileName.Clean(Unescape(raw)));

    [Fact]
    public void A_name_is_cut_to_64_characters_counting_a_surrogate_pair_as_one()
    {
        Assert.Equal(new string('я', 64), ProfileName.Clean(Long70));
        // Each smile takes two chars, so 70 of them are 140 chars. The cut leaves 64 pairs, or 128
        // chars, and must not split a pair.
        var smiles = string.Concat(Enumerable.Repeat("\ud83d\ude00", 70));
        Assert.Equal(string.Concat(Enumerable.Repeat("\ud83d\ude00", 64)), ProfileName.Clean(smiles));
    }

    [Fact]
    public void A_saved_name_reaches_the_backend_cleaned_and_shows_its_markup_as_text()
    {
        using var f = ServerFixture.Create();
        var user = UserData.Load(f.Context);
        // The direction mark is dropped before the cut, so the result is the 11 characters of the
        // tag plus 53 letters, 64 in all.
        user.Name = "\u202e<color=red>" + Long70;
        user.Avatar = "avatar_1";

        user.Save();
        f.Settle();

        var stored = f.GetServer("users/{me}/name")!.GetValue<string>();
        Assert.Equal(user.Name, stored);
        Assert.Equal(64, stored.Length);
        var label = new Text();
        ProfileName.ShowIn(label, stored);
        // A single run with no colour of its own means the tag was not interpreted.
        var run = Assert.Single(Assert.Single(label.Lines));
        Assert.Equal((stored, (Durak.Engine.Rendering.Color?)null), (run.Text, run.Color));
    }

    /// <summary>
    /// Turns the spelled-out escapes into real characters. Only four lowercase hex digits match,
    /// and each becomes one char, so a lone surrogate can be produced and a pair needs two escapes.
    /// </summary>
    private static string Unescape(string text) => System.Text.RegularExpressions.Regex.Replace(
        text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal),
        @"\\u([0-9a-f]{4})",
        m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
}

/*
 * Checks which move the computer's choice suggests for a given table, hand and role. Each row is
 * text: the role picks the attacker's or the defender's choice, and its number is the defender's
 * or the next seat's card count. The suggestion is turned back into text to compare.
 */
using BaseDurak;
using BaseDurak.AI;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

/// <summary>The hint is the computer opponent's own choice in the human's place.</summary>
public class OpponentChoiceTests
{
    /// <summary>
    /// Hearts cost more to spend: against "9C QS" the hand "KS 2H" answers with KS and keeps the
    /// trump.
    /// </summary>
    private const CardSuit Trump = CardSuit.Heart;

    // role: "attack DEFENDER_CARDS [took]" or "defend NEXT_CARDS [transfer]"; expected: "Kind [card [target]]" or "-".
    [Theory]
    [InlineData("", "AH 9C 6S KD", "attack 6", "Attack 6S")]
    [InlineData("9C>JC", "AH 9D 6S JH", "attack 5", "Attack 9D")]
    [InlineData("9C>JC", "AH 6S", "attack 5", "Skip")]
    [InlineData("9C", "AH 9D", "attack 5", "-")]
    [InlineData("9C", "AH 9D", "attack 5 took", "Attack 9D")]
    [InlineData("9C 9S", "9D", "attack 2", "-")]
    [InlineData("9C", "TC 2H AC", "defend 6", "Defend TC 9C")]
    [InlineData("9C QS", "KS 2H", "defend 6", "Defend KS QS")]
    [InlineData("9C", "6C 7D", "defend 6", "Take")]
    [InlineData("9C", "9D TC", "defend 6 transfer", "Transfer 9D")]
    [InlineData("9C", "9D TC", "defend 1 transfer", "Defend TC 9C")]
    [InlineData("9C", "9D TC", "defend 6", "Defend TC 9C")]
    public void The_hint_is_what_the_opponent_would_play(string cells, string hand, string role, string expected)
    {
        var table = Lay(cells);
        var own = Many(hand);
        var parts = role.Split(' ');
        var count = int.Parse(parts[1]);
        var suggestion = parts[0] == "attack"
            ? OpponentChoice.ForAttacker(table, own, Trump, count, parts.Contains("took"))
            : OpponentChoice.ForDefender(table, own, Trump, parts.Contains("transfer"), count);
        // No suggestion becomes "-", which means wait and differs from Skip. OfType drops the null
        // card and target, so "Take" has no trailing spaces.
        var text = suggestion is not { } s ? "-"
            : string.Join(' ', new[] { s.Kind.ToString(), s.Card is { } c ? Name(c) : null, s.Target is { } t ? Name(t) : null }.OfType<string>());
        Assert.Equal(expected, text);
    }
}

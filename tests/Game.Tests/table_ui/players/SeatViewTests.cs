/*
 * Checks how a seat at the table shows its state: status flags and words, role colours, winnings,
 * the persona it wears and the badge that counts its cards. Each test builds its own
 * PlayersFixture, drives seats through calls such as SetTextStatus, SetRole and Clear, then reads
 * back both the seat's flags and the avatar's visible parts. Where a view changes over time or on
 * the next frame, the fixture's loop has to be advanced before the check.
 */
using BaseDurak;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Players;

public class SeatViewTests
{
    /// <summary>
    /// The Pass row expects an empty word although Take was true just before: assigning a flag
    /// directly writes nothing on the avatar, and Pass adds no word of its own.
    /// </summary>
    [Theory]
    [InlineData(TextStatus.None, false, false, false, "", false)]
    [InlineData(TextStatus.Beaten, false, false, true, "БИТО", true)]
    [InlineData(TextStatus.Pass, false, false, true, "", true)]
    [InlineData(TextStatus.Take, true, false, false, "БЕРУ", true)]
    [InlineData(TextStatus.Win, false, true, false, "WIN", true)]
    public void A_status_sets_exactly_its_flag_over_whatever_was_set_before(TextStatus status, bool take, bool win, bool skip,
        string word, bool darkened)
    {
        using var f = new PlayersFixture();
        var seat = f.Seats[2];
        // Every flag set beforehand, so a status that forgets to clear one shows.
        seat.Take = seat.Win = seat.Skip = true;
        seat.SetTextStatus(status);

        Assert.Equal((take, win, skip), (seat.Take, seat.Win, seat.Skip));
        Assert.Equal(word, seat.Avatar.StatusText!.Content);
        Assert.Equal(darkened, seat.Avatar.StatusDarker!.Object.ActiveSelf);
    }

    [Fact]
    public void Flags_and_indicators_follow_a_round_and_clear_for_the_next_game()
    {
        using var f = new PlayersFixture();
        var (attacker, defender) = (f.Seats[1], f.Seats[2]);
        // The four cards give Clear a hand to empty, so the count of 0 at the end is a real
        // change.
        f.Deal(defender, 4);
        attacker.SetRole(Role.Attacker);
        defender.SetRole(Role.Defender);
        Assert.Equal((Role.Attacker, Role.Defender), (attacker.Role, defender.Role));
        Assert.Equal(Avatar.AttackerColor, attacker.Avatar.RoleIndicator!.Color);
        Assert.Equal(Avatar.DefenderColor, defender.Avatar.RoleIndicator!.Color);
        Assert.True(defender.Avatar.RoleIndicator.Object.ActiveSelf);

        // The defender takes and the attacker, out of cards to add, passes: "БЕРУ" stays under the pass.
        defender.SetTextStatus(TextStatus.Take);
        defender.SetTextStatus(TextStatus.Pass);
        // The flags exclude each other while the word does not follow them: Pass drops Take and
        // sets Skip, yet leaves the text, so the word cannot be used to tell which flag is set.
        Assert.Equal((false, true), (defender.Take, defender.Skip));
        Assert.Equal("БЕРУ", defender.Avatar.StatusText!.Content);

        defender.SetTextStatus(TextStatus.Win);
        defender.SetCoinsText(1500);
        defender.Avatar.ShowHat();
        f.Loop.Advance(2000);
        Assert.True(defender.Avatar.Hat!.Object.GetComponentInChildren<Durak.Engine.UI.Image>(true)!.Object.ActiveSelf);

        defender.Clear();
        // Time passes before the checks so that whatever is still disappearing can finish.
        f.Loop.Advance(1000);
        Assert.Equal(Role.None, defender.Role);
        Assert.False(defender.Avatar.RoleIndicator.Object.ActiveSelf);
        Assert.Equal((false, false, false), (defender.Take, defender.Win, defender.Skip));
        Assert.Equal(0, defender.CardsCount);
        Assert.False(defender.CoinTransform!.ActiveSelf);
        Assert.False(defender.Avatar.StatusDarker!.Object.ActiveSelf);
        // The lookup must return the image even when it is inactive, which is the state expected
        // here.
        Assert.False(defender.Avatar.Hat.Object.GetComponentInChildren<Durak.Engine.UI.Image>(true)!.Object.ActiveSelf);
    }

    /// <summary>
    /// A null expectation means the winnings are hidden. Thousands are set apart, so 12345 reads
    /// "+12 345", and a loss takes the minus sign character, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(12345, "+12 345")]
    [InlineData(500, "+500")]
    [InlineData(7, "+7")]
    [InlineData(1000, "+1 000")]
    [InlineData(999999, "+999 999")]
    [InlineData(-12345, "−12 345")]
    [InlineData(-500, "−500")]
    public void Winnings_show_in_the_stakes_pattern_and_hide_at_zero(int coins, string? expected)
    {
        using var f = new PlayersFixture();
        var seat = f.Seats[1];
        // A seat starts with its winnings hidden, so they are shown first; otherwise the zero row
        // would pass without anything being hidden.
        seat.SetCoinsText(-1);
        seat.SetCoinsText(coins);

        Assert.Equal(expected is not null, seat.CoinTransform!.ActiveSelf);
        if (expected is not null)
            Assert.Equal(expected, seat.CoinsLabel!.Content);
    }

    // Draws from a list of "Анна" (0.5) and "Борис" (0.5); each avatar draw follows its name's. The seats are not the
    // presenter's here, so only the human's portrait and the other sex's portraits are kept off them.
    [Fact]
    public void Opponents_are_dressed_from_the_personas_and_keep_it_while_shown()
    {
        // Seat 1 uses 0.2, 0.99 and 0.7, seat 2 uses 0.0 and 0.9, and seat 3 uses 0.5 for its name
        // and the repeated 0.5 for its portrait. A draw of exactly 0.5 already falls to "Борис".
        using var f = new PlayersFixture(nameDraws: [0.2, 0.99, 0.7, 0.0, 0.9, 0.5]);

        Assert.Equal(new[] { "", "Анна", "Анна", "Борис" }, f.Seats.Select(s => s.Name));
        // Анна's 0.99 is avatar_108, a man's portrait: drawn again, 0.7 gives avatar_103; then 0.9 and 0.5 as drawn.
        Assert.Equal(new[] { "avatar_101", "avatar_103", "avatar_107", "avatar_3" }, f.Seats.Select(s => s.Avatar.Portrait!.Key));
        Assert.All(f.Seats, s => Assert.False(s.CoinTransform!.ActiveSelf));

        // A new game at the same table: nobody is re-dressed.
        foreach (var seat in f.Seats)
            seat.Clear();
        Assert.Equal("Анна", f.Seats[1].Name);

        // Shown again: a new persona (the draws repeat the last, 0.5 → "Борис" and a men's avatar).
        f.Seats[1].Object.SetActive(false);
        f.Seats[1].Object.SetActive(true);
        Assert.Equal("Борис", f.Seats[1].Name);
        Assert.Equal("avatar_3", f.Seats[1].Avatar.Portrait!.Key);
    }

    [Fact]
    public void The_card_badge_follows_its_hand_and_refits_a_frame_later()
    {
        using var f = new PlayersFixture();
        var seat = f.Seats[1];
        var badge = new Durak.Engine.Scenes.SceneObject("Badge", seat.Object);
        badge.AddComponent<Durak.Engine.UI.RectTransform>();
        var label = badge.AddComponent<Durak.Engine.UI.Text>();
        // The placeholder proves that the badge itself writes "0" for an empty hand.
        label.Content = "?";
        var fitter = badge.AddComponent<Durak.Engine.UI.Layout.ContentSizeFitter>();
        fitter.HorizontalFit = Durak.Engine.UI.Layout.FitMode.PreferredSize;
        var numbers = badge.AddComponent<PlayerCardNumbers>();
        numbers.SetScene(seat.Hand, label);

        f.Loop.RunFrame();
        Assert.Equal("0", label.Content);
        f.Deal(seat, 12);
        f.Loop.RunFrame();
        Assert.Equal("12", label.Content);
        // The new text is there after one frame, but the width is compared only after a second
        // one, when the fitter has measured "12".
        f.Loop.RunFrame();
        Assert.Equal(label.PreferredWidth, badge.Rect!.SizeDelta.X, 3);

        seat.Hand.DrawCard();
        f.Loop.RunFrame();
        Assert.Equal("11", label.Content);
    }
}

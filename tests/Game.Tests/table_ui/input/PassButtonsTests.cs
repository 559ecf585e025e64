/*
 * Checks which pass button is shown, what pressing it does and how it blocks card picking. The
 * first test builds each situation by hand on the views, with no game running; the others start a
 * prepared deal and let the room answer through the presenter. The shown button is read after a
 * frame, since it follows the state of seats and table.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

public sealed class PassButtonsTests
{
    /// <summary>
    /// Defences answer attacks by position, so "7H 7C" with "8H" leaves 7C open. A row may not have
    /// more defences than attacks.
    /// </summary>
    public static TheoryData<Role, string, string, bool, bool, string> Situations => new()
    {
        // human's role, attack cards, their defences, defender said take, human passed → shown button
        { Role.Attacker, "7H", "8H", false, false, "beat" },
        { Role.Attacker, "7H", "", true, false, "skip" },
        { Role.Attacker, "7H", "", false, false, "none" },
        { Role.Attacker, "7H", "8H", false, true, "none" },
        // Six beaten places: the table is full, nothing more can be thrown in or ended by hand.
        { Role.Attacker, "7H 7C 7D 7S 8C 8D", "9H 9C 9D 9S TC TD", false, false, "none" },
        { Role.Attacker, "", "", false, false, "none" },
        { Role.Defender, "7H", "", false, false, "take" },
        { Role.Defender, "7H 7C", "8H", false, false, "take" },
        { Role.Defender, "7H", "8H", false, false, "none" },
        { Role.Defender, "7H", "", true, false, "none" },
        { Role.None, "7H", "", false, false, "none" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_button_the_situation_calls_for(Role role, string attacks, string defences, bool defenderTook, bool humanPassed,
        string expected)
    {
        // Three seats, so that the human can also be neither attacker nor defender.
        using var f = new InputFixture(players: 3);
        var (attacker, defender) = role switch
        {
            Role.Attacker => (f.Human, f.Seats[1]),
            Role.Defender => (f.Seats[1], f.Human),
            _ => (f.Seats[1], f.Seats[2]),
        };
        f.Room.Attacker = attacker;
        f.Room.Defender = defender;
        attacker.SetRole(Role.Attacker);
        defender.SetRole(Role.Defender);
        defender.Hand.FakeAdd(4);
        // When the human is the defender this is its own take, which is why that row expects no
        // button, while an attacking human gets skip.
        if (defenderTook)
            defender.SetTextStatus(TextStatus.Take);
        if (humanPassed)
            f.Human.SetTextStatus(TextStatus.Beaten);
        var attackCards = Cards.Many(attacks);
        var defenceCards = Cards.Many(defences);
        foreach (var card in attackCards)
            f.Table.AddAttack(f.Storage.CreateNewCard(card, false, f.Table.Object));
        // Runs after all attacks are laid, because AddDefend finds its place by the attack card it
        // answers.
        for (var i = 0; i < defenceCards.Count; i++)
            f.Table.AddDefend(f.Storage.CreateNewCard(defenceCards[i], false, f.Table.Object), attackCards[i]);
        f.Frame();

        var shown = f.PassButtons.Shown;
        // Null is sorted out first; any shown button other than beat and skip is reported as take.
        var name = shown is null ? "none"
            : shown == f.PassButtons.BeatButton ? "beat"
            : shown == f.PassButtons.SkipButton ? "skip" : "take";
        Assert.Equal(expected, name);
    }

    [Fact]
    public void Take_goes_to_the_room_and_the_buttons_follow_its_answer()
    {
        using var f = new InputFixture().Start(["7D 9H TH QS KC AC", "7H 7C 6S 8D 9C JD"], "6C 6D 8H 8C 9S TS", humanAttacks: false);
        Assert.True(f.Logic!.Attack(1, Cards.C("7H")));
        f.Frame();
        Assert.Equal(f.PassButtons.TakeButton, f.PassButtons.Shown);

        Assert.True(f.PassButtons.TakeButton!.Press());
        f.Frame();
        // The press only asks the room; the status on the seat comes back through the presenter's
        // OnPass.
        Assert.True(f.Human.Take);
        Assert.Null(f.PassButtons.Shown);

        // The attacker throws in; the defender has taken, so it skips, and the round ends with a take.
        Assert.True(f.Logic.Attack(1, Cards.C("7C")));
        f.Logic.Skip(1);
        f.Settle(3000);
        Assert.Contains("finish False", f.Presenter.Events);
    }

    [Fact]
    public void Space_presses_the_shown_button_and_only_it()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D JC KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        // The fixture starts with the fake pointer only, so scripted keys need real input turned
        // on.
        f.Click.DisableRealInput = false;
        f.Scripted.PressKey(Key.Space);
        f.Frame();
        // The table is empty and no button is shown, so Space must not skip for the human.
        Assert.False(f.Human.Skip);

        Assert.True(f.Logic!.Attack(0, Cards.C("8C")));
        Assert.True(f.Logic.Defend(1, Cards.C("AS"), Cards.C("8C")));
        f.Frame();
        Assert.Equal(f.PassButtons.BeatButton, f.PassButtons.Shown);

        // Scripted input is cleared after each frame, so the key has to be pressed again.
        f.Scripted.PressKey(Key.Space);
        f.Frame();
        Assert.True(f.Human.Skip);
        f.Settle(3000);
        Assert.Contains("finish True", f.Presenter.Events);
    }

    [Fact]
    public void Presses_on_a_shown_button_or_on_the_avatar_pick_no_card()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D JC KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        var card = f.Card("KD");
        var grip = InputFixture.GripOf(card);
        // Lay the avatar and the shown button over the card, as a crowded table might.
        var avatar = f.Human.Avatar.Object.Rect!;
        var screen = InputFixture.ScreenOf(grip);
        // Anchored positions count from the canvas's top-left corner with y upwards, screen points
        // from the bottom-left. Half of the 200 pixel avatar is added to centre it: a grip at
        // screen y 145 gives -835, a top edge at 245 and a centre at 145.
        avatar.AnchoredPosition = new Vector2(screen.X - 100, screen.Y - 1080 + 100);
        f.Press(grip);
        Assert.Null(f.Input.SelectedCard);
        f.Release();

        // Moves the avatar off the left edge, so that only the button can stop the next press.
        avatar.AnchoredPosition = new Vector2(-1000, 0);
        var beat = f.PassButtons.BeatButton!;
        // An empty table calls for no button, so this one is switched on by hand. The offsets
        // below, 130 and 45, are half of its 260 by 90 size.
        beat.Object.SetActive(true);
        f.PassButtons.Object.Rect!.AnchoredPosition = new Vector2(screen.X - 130, screen.Y - 1080 + 45);
        f.Press(grip);
        Assert.Null(f.Input.SelectedCard);
        f.Release();

        // The button keeps its place but is inactive, so the same press now reaches the card.
        beat.Object.SetActive(false);
        f.Press(grip);
        Assert.Equal(card, f.Input.SelectedCard);
    }
}

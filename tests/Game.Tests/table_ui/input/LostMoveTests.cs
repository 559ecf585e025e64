using System.Numerics;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>Clicks that a lifted card or a quick hand must not lose.</summary>
public sealed class LostMoveTests
{
    private static readonly string[] Attacking = ["6H 7H 8C 9D JC KD", "7C 8H TS TD QC AS"];
    private const string STOCK = "6C 6D 7D 8D 9H 6S";

    // The lower part of a card where it lies in the hand: once it is lifted, the card to its left shows there.
    private static Vector3 LowerHalfOf(UICard card) =>
        card.Object.TransformPoint(new Vector3(-BlankCard.CardSize.X * 0.3f, -BlankCard.CardSize.Y * 0.4f, 0));

    [Theory]
    [InlineData("8C")]
    [InlineData("9D")]
    [InlineData("KD")]
    public void A_double_click_on_the_lower_half_plays_the_card_it_lifted(string name)
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var card = f.Card(name);
        var lower = LowerHalfOf(card);
        f.Press(lower);
        // Still held after the lift has run: the card under the pointer is still this one.
        f.Loop.Advance(200);
        Assert.Equal(card, f.Input.SelectedCard);
        f.Release();
        f.Loop.Advance(100);
        f.Press(lower);
        f.Release();
        Assert.Equal([name], f.TableNames);
    }

    // The middle of the strip of a card that the next card of the fan leaves uncovered, on its lower half.
    private static Vector3 StripPoint(IReadOnlyList<UICard> cards, int i)
    {
        var size = BlankCard.CardSize;
        var strip = size.X;
        if (i + 1 < cards.Count)
        {
            var (a, b) = (cards[i].Object.Position, cards[i + 1].Object.Position);
            strip = MathF.Min(size.X, Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) / cards[i].Object.LossyScale.X);
        }

        return cards[i].Object.TransformPoint(new Vector3(-size.X / 2 + strip / 2, -size.Y * 0.2f, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_quick_double_click_of_the_real_mouse_on_a_cards_lower_half_plays_that_card(int index)
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        f.Click.DisableRealInput = false;
        var cards = f.Human.Hand.UICards;
        var want = cards[index];
        var at = InputFixture.ScreenOf(StripPoint(cards, index));
        // The mouse rests on the card first (it rises a little), then taps twice, each press released in its own frame.
        f.Scripted.MoveTo(new Vector2(at.X, 1080 - at.Y));
        f.Frame();
        f.Settle(500);
        for (var i = 0; i < 2; i++)
        {
            f.Scripted.Press();
            f.Scripted.Release();
            f.Frame();
            f.Loop.Advance(150);
        }

        Assert.Equal([Durak.Game.Tests.Rules.Cards.Name(want.Value)], f.TableNames);
    }

    [Fact]
    public void A_click_on_a_lifted_card_where_it_lay_picks_it_not_the_card_beside_it()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var card = f.Card("9D");
        var lower = LowerHalfOf(card);
        f.Tap(card);
        f.Loop.Advance(700);
        // The tap memory is gone but the card is still up until it sinks; a click where it lay lifts it again.
        f.Press(lower);
        Assert.Equal(card, f.Input.SelectedCard);
        f.Release();
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        f.Click.DisableRealInput = false;
        var card = f.Card("8C");
        var at = InputFixture.ScreenOf(InputFixture.GripOf(card));
        f.Scripted.MoveTo(new Vector2(at.X, 1080 - at.Y));
        f.Frame();
        for (var i = 0; i < 2; i++)
        {
            f.Scripted.Press();
            f.Scripted.Release();
            f.Frame();
            f.Loop.Advance(50);
        }

        Assert.Equal(["8C"], f.TableNames);
    }

    [Fact]
    public void A_card_dragged_while_its_lift_runs_stays_at_the_pointer_plus_its_grab_offset()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        f.Click.DisableRealInput = false;
        var card = f.Card("KD");
        var grip = InputFixture.GripOf(card);
        void MouseTo(Vector3 world)
        {
            var screen = InputFixture.ScreenOf(world);
            f.Scripted.MoveTo(new Vector2(screen.X, 1080 - screen.Y));
            f.Frame();
        }

        // The mouse comes to rest on the card (the hover lift starts), then presses at once and drags up.
        MouseTo(grip);
        f.Scripted.Press();
        f.Frame();
        var pointer = grip;
        Vector3? offset = null;
        for (var i = 1; i <= 12; i++)
        {
            pointer = grip + new Vector3(0.05f * i, 0.25f * i, 0);
            MouseTo(pointer);
            if (f.Input.ControlCardState != ControlCardState.Drag)
                continue;
            offset ??= card.Object.Position - pointer;
            var seen = card.Object.Position - pointer;
            Assert.True(Vector3.Distance(offset.Value, seen) < 0.01f, $"frame {i}: {seen} against {offset}");
        }

        Assert.NotNull(offset);
        f.Loop.Advance(500);
        Assert.True(Vector3.Distance(offset!.Value, card.Object.Position - pointer) < 0.01f);
    }
}

/*
 * Moves the scripted mouse over the hand and checks two separate effects: the rise of the hovered
 * card and the pointer's shape. The first is expected for any card under the mouse, the second
 * only for one that can be played now.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Input;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>The desktop habits with the real mouse: the card under it rises a little, a playable one shows a hand.</summary>
public sealed class HoverTests
{
    /// <summary>
    /// Turns a world point into window pixels, flipping y on the 1080 pixel high screen, and runs a
    /// frame so that the hover is worked out before the caller looks.
    /// </summary>
    private static void MouseTo(InputFixture f, Vector3 world)
    {
        var screen = InputFixture.ScreenOf(world);
        f.Scripted.MoveTo(new Vector2(screen.X, 1080 - screen.Y));
        f.Frame();
    }

    [Fact]
    public void The_card_under_the_mouse_rises_and_a_playable_one_shows_a_hand()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        // The scripted mouse counts as real input and is not read while this flag is on.
        f.Click.DisableRealInput = false;
        var card = f.Card("9D");
        var rest = card.Object.Position;
        MouseTo(f, InputFixture.GripOf(card));
        f.Settle(500);
        Assert.Equal(card, f.Human.Hand.HoveredCard);
        // The lift is given in the hand's own units, so it is multiplied by the hand's scale to
        // compare with world positions.
        Assert.Equal(UIHand.HOVER_LIFT * InputFixture.HAND_SCALE, card.Object.Position.Y - rest.Y, 3);
        Assert.Equal(CursorShape.PointingHand, f.Cursor.Shape);

        // Just below the risen card's edge, where it lay before, it stays risen rather than flicker.
        var bottom = card.Object.TransformPoint(new Vector3(-70, -BlankCard.CardSize.Y / 2 - 20, 0));
        MouseTo(f, bottom);
        Assert.Equal(card, f.Human.Hand.HoveredCard);

        MouseTo(f, new Vector3(8.5f, 3, 0));
        f.Settle(500);
        Assert.Null(f.Human.Hand.HoveredCard);
        Assert.Equal(rest.Y, card.Object.Position.Y, 3);
        Assert.Equal(CursorShape.Default, f.Cursor.Shape);
    }

    [Fact]
    public void A_card_that_cannot_be_played_rises_without_the_hand_pointer()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        // With a king on the table only another king could be added, so 9D cannot be played.
        Assert.True(f.Logic!.Attack(0, Durak.Game.Tests.Rules.Cards.C("KD")));
        f.Settle();
        f.Click.DisableRealInput = false;
        var card = f.Card("9D");
        MouseTo(f, InputFixture.GripOf(card));
        Assert.Equal(card, f.Human.Hand.HoveredCard);
        Assert.Equal(CursorShape.Default, f.Cursor.Shape);
    }
}

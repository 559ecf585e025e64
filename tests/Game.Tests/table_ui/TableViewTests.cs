/*
 * Tests the table view: where attacks and the transfer zone are placed, how places slide when one
 * is added, what discarding and clearing leave behind, and when places react to the pointer.
 * Attack lays club cards through the view's own AddAttack, and ViewFixture.PointOf gives the
 * expected point for a set size and index. Some results are read right after a call and others
 * after Settle or a timed advance, which separates immediate changes from animated ones.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using static Durak.Game.Tests.TableUi.HandViewTests;

namespace Durak.Game.Tests.TableUi;

public class TableViewTests
{
    /// <summary>
    /// Ranks rise by one, so the card three further on beats its counterpart in the same suit; the
    /// discard test depends on this.
    /// </summary>
    private static readonly CardValue[] Values = [CardValue.Six, CardValue.Seven, CardValue.Eight, CardValue.Nine, CardValue.Ten, CardValue.Jack];

    /// <summary>
    /// Each call starts again at the six, so two calls with a count of 1 lay two sixes of clubs.
    /// The count cannot exceed the six values above.
    /// </summary>
    private static void Attack(ViewFixture f, int count)
    {
        for (var i = 0; i < count; i++)
            f.Table.AddAttack(f.NewCard(CardSuit.Club, Values[i], faceDown: true));
    }

    public static TheoryData<int, bool> PlaceCounts()
    {
        var data = new TheoryData<int, bool>();
        // Pairs each possible number of places with the zone off and on, and follows the constant
        // if the table's limit changes.
        for (var count = 1; count <= Constants.MaxCellsOnTable; count++)
        {
            data.Add(count, false);
            data.Add(count, true);
        }

        return data;
    }

    // With the zone shown the set must hold one point more, and the zone takes the point after the last place.
    [Theory]
    [MemberData(nameof(PlaceCounts))]
    public void Places_take_the_points_of_the_smallest_set_and_the_zone_the_next_point(int count, bool zone)
    {
        using var f = new ViewFixture(players: 3);
        // The zone is requested before the cards are laid, so the places are chosen with its extra
        // point already counted.
        f.Table.SetTransferZoneRequired(zone, false);
        Attack(f, count);
        f.Settle();

        // With two attacks and the zone, the set of three is used: places take points 0 and 1 and
        // the zone takes point 2, at its own depth.
        var setSize = zone ? count + 1 : count;
        for (var i = 0; i < count; i++)
            AssertNear(ViewFixture.PointOf(setSize, i), f.Table.Cells[i].Object.Position);
        Assert.Equal(zone, f.Table.TransferZoneObject!.ActiveSelf);
        if (zone)
            AssertNear(ViewFixture.PointOf(setSize, count) with { Z = UITable.ZONE_DEPTH }, f.Table.TransferZoneObject.Position);
        Assert.Equal(count, f.Table.NotDefendedCells.Count());
        Assert.Equal(count, f.Table.Table.Cells.Count);
    }

    [Fact]
    public void The_newest_place_jumps_to_its_point_and_the_others_slide_there()
    {
        using var f = new ViewFixture(players: 3);
        Attack(f, 1);
        f.Settle();
        Attack(f, 1);

        // Read with no time passed: the new place is already at point 1 of the two-point set,
        // while the old one still stands at the single point.
        AssertNear(ViewFixture.PointOf(2, 1), f.Table.Cells[1].Object.Position);
        AssertNear(ViewFixture.PointOf(1, 0), f.Table.Cells[0].Object.Position);
        f.Loop.Advance(250);
        // The slide is still under way at 250 ms and must be over at 550 ms.
        Assert.True(Vector3.Distance(ViewFixture.PointOf(2, 0), f.Table.Cells[0].Object.Position) > 0.1f);
        f.Loop.Advance(300);
        AssertNear(ViewFixture.PointOf(2, 0), f.Table.Cells[0].Object.Position);
    }

    [Fact]
    public void Two_players_use_the_one_on_one_points()
    {
        using var f = new ViewFixture(players: 2);
        Attack(f, 2);
        f.Settle();
        // A two-player game uses its own points, which the fixture sets 100 units higher than
        // those for more players.
        AssertNear(ViewFixture.PointOf(2, 1) + new Vector3(0, 100, 0), f.Table.Cells[1].Object.Position);
    }

    [Fact]
    public void Discard_of_three_beaten_pairs_returns_six_cards_defence_first()
    {
        using var f = new ViewFixture(players: 3, trump: CardSuit.Heart);
        Attack(f, 3);
        var defences = new List<UICard>();
        for (var i = 0; i < 3; i++)
        {
            // Nine beats six, ten beats seven and jack beats eight, all in clubs, so the trump
            // suit plays no part.
            var defence = f.NewCard(CardSuit.Club, Values[i + 3]);
            defences.Add(defence);
            f.Table.AddDefend(defence, new Card(CardSuit.Club, Values[i]));
        }

        f.Settle();
        var attacks = f.Table.Cells.Take(3).Select(c => c.AttackerCard!).ToList();
        Assert.True(f.Table.Table.Defended);

        // Discard empties the places but hands the cards back alive, since the caller still has to
        // fly them away. Within a place the defence comes before the attack, and places keep their
        // order.
        var cards = f.Table.Discard();

        Assert.Equal(new[] { defences[0], attacks[0], defences[1], attacks[1], defences[2], attacks[2] }, cards);
        Assert.True(f.Table.IsEmpty);
        Assert.All(f.Table.Cells, c => Assert.True(c.Empty && c.NotDefend));
        Assert.All(f.Table.Cells, c => Assert.False(c.Collider!.Enabled));
        Assert.All(cards, c => Assert.False(c.IsDestroyed));
    }

    [Fact]
    public void A_place_listens_to_the_pointer_only_while_it_holds_an_attack()
    {
        using var f = new ViewFixture();
        Assert.All(f.Table.Cells, c => Assert.False(c.Collider!.Enabled));
        Attack(f, 1);
        Assert.True(f.Table.Cells[0].Collider!.Enabled);
        Assert.False(f.Table.Cells[1].Collider!.Enabled);
        Assert.Same(f.Table.Cells[0], f.Table.GetCellByAttack(new Card(CardSuit.Club, Values[0])));
        Assert.Same(f.Table.Cells[1], f.Table.GetEmptyCell());
    }

    [Fact]
    public void Clear_destroys_the_cards_and_hides_the_zone()
    {
        using var f = new ViewFixture();
        f.Table.SetTransferZoneRequired(true, true);
        Attack(f, 2);
        // The cards are collected before Clear, because an emptied place no longer refers to them.
        var cards = f.Table.Cells.Take(2).Select(c => c.AttackerCard!).ToList();

        f.Table.Clear();

        Assert.All(cards, c => Assert.True(c.IsDestroyed));
        Assert.True(f.Table.IsEmpty);
        Assert.False(f.Table.TransferZoneRequired);
        Assert.False(f.Table.TransferZoneObject!.ActiveSelf);
    }

    [Fact]
    public void Requiring_the_zone_twice_fades_it_once_and_a_drag_hides_it_for_a_while()
    {
        using var f = new ViewFixture();
        var sprite = f.Table.TransferZoneObject!.GetComponent<Durak.Engine.Rendering.SpriteRenderer>()!;
        // Starting from transparent makes the fade visible: it must end at 1.
        sprite.Alpha = 0;

        f.Table.SetTransferZoneRequired(true, true);
        f.Settle();
        Assert.Equal(1f, sprite.Alpha, 3);
        // An odd value serves as a marker. A second fade would carry it back to 1, so finding 0.3
        // after settling shows that the repeated request did nothing.
        sprite.Alpha = 0.3f;
        f.Table.SetTransferZoneRequired(true, true);
        f.Settle();
        Assert.Equal(0.3f, sprite.Alpha, 3);

        f.Table.HideTransferTemparary(true);
        Assert.False(f.Table.TransferZoneObject.ActiveSelf);
        f.Table.HideTransferTemparary(false);
        Assert.True(f.Table.TransferZoneObject.ActiveSelf);
        Assert.Same(f.Table.TransferZoneObject.GetComponent<UICard>(), f.Table.TransferCard);

        f.Table.SetTransferZoneRequired(false, false);
        // Ending a drag brings the zone back if it is still required; here it no longer is, so it
        // must stay hidden.
        f.Table.HideTransferTemparary(false);
        Assert.False(f.Table.TransferZoneObject.ActiveSelf);
    }
}

/*
 * Plays four named visual scenes on a virtual clock and checks the state each one leaves in the
 * scene tree. Each test first calls Play, which opens the scene's steps in a headless context and
 * runs the loop until they end; only then do the Find and FindAll queries have something to read.
 * The loop and the scene are shared by the helpers of one test, and xUnit makes a new instance of
 * the class for each test, so nothing carries over between them.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Desktop.Tests;

/// <summary>The table's visual scenes played to their end on the virtual clock: what they leave on screen.</summary>
public sealed class TableScenesTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly Scene _scene;

    public TableScenesTests() => _scene = new Scene(_loop.Loop);

    [Fact]
    public void The_table_scene_ends_with_six_beaten_pairs_and_three_hands_of_eight()
    {
        Play("table");

        var table = _scene.Find("Table/TableCells")!.GetComponent<UITable>()!;
        Assert.Equal(6, table.Table.Cells.Count);
        Assert.True(table.Table.Defended);
        Assert.All(table.Cells, c => Assert.False(c.Empty || c.NotDefend));
        // Less is given the trump because beating depends on it: the attacking card must rank
        // below the defending one under this scene's trump, not by face value alone.
        Assert.All(table.Cells, c => Assert.True(c.AttackerCard!.Value.Less(c.DefenderCard!.Value, Trump()), $"{c.DefenderCard.Value} beats {c.AttackerCard.Value}"));
        Assert.Equal(new[] { 8, 8, 8 }, Hands().Select(h => h.Cards.Count));
        Assert.False(table.TransferZoneObject!.ActiveSelf);

        // Every face on screen is a different card.
        var faces = table.GetAll().Select(c => c.Value).Concat(_scene.Find("Table/HumanHand")!.GetComponent<UIHand>()!.Cards).ToList();
        Assert.Equal(faces.Count, faces.Distinct().Count());
    }

    [Fact]
    public void The_stock_scene_deals_the_stock_away_and_leaves_the_trump_suit_showing()
    {
        Play("stock");

        var deck = _scene.Find("Table/Deck")!.GetComponent<UIDeck>()!;
        Assert.Equal(0, deck.Count);
        // Nothing is left of the stock: no card under it, no count.
        Assert.DoesNotContain(deck.Object.GetComponentsInChildren<UICard>(), c => c.Object.ActiveInHierarchy);
        Assert.False(_scene.Find("TableTexts/StockCount")!.ActiveSelf);
        var suit = _scene.FindAll<UISuit>().Single();
        // Turns the suit objects into the indexes of the active ones. The index is compared with
        // the trump's enum value, so a trump of value 2 must give exactly [2]; a second visible
        // suit or none fails.
        Assert.Equal(new[] { (int)Trump() }, suit.Suits.Select((s, i) => (s, i)).Where(p => p.s!.ActiveSelf).Select(p => p.i));
        Assert.Equal(24, Hands().Sum(h => h.Cards.Count));
        var human = _scene.Find("Table/HumanHand")!.GetComponent<UIHand>()!;
        Assert.Contains(human.UICards, c => c.Value.Suit == Trump());
        Assert.All(human.UICards, c => Assert.False(c.FaceDown));
    }

    [Fact]
    public void The_hand_scene_leaves_hands_of_one_to_eight_and_the_human_third_card_lifted()
    {
        Play("hand");

        var hands = Enumerable.Range(1, 8).Select(i => _scene.Find($"Table/Hands/Hand{i}")!.GetComponent<UIHand>()!).ToList();
        Assert.Equal(Enumerable.Range(1, 8), hands.Select(h => h.Cards.Count));
        // The list starts at zero, so this is Hand6, the one holding six cards; index 2 below is
        // its third card.
        var human = hands[5];
        Assert.Same(human.UICards[2], human.SelectedCard);
        // The lift is read from the card's parent object, not from the card itself: 200 for the
        // selected card against 50 for its unselected neighbour.
        Assert.Equal(200f, human.UICards[2].Object.Parent!.LocalPosition.Y, 2);
        Assert.Equal(50f, human.UICards[3].Object.Parent!.LocalPosition.Y, 2);
        // Comparing the hand with its own sorted copy proves it already stands in ascending suit
        // order for this trump.
        Assert.Equal(human.Cards.OrderBy(c => c.GetOrderBySuit(Trump())), human.Cards);
    }

    [Fact]
    public void The_players_scene_ends_with_dressed_opponents_badges_the_turn_line_and_a_greeting()
    {
        Play("players");

        // Sorting by Id makes the indexes below mean seats, whatever order FindAll returns; seat 0
        // is the human.
        var seats = _scene.FindAll<UIPlayer>().OrderBy(s => s.Id).ToList();
        Assert.Equal(4, seats.Count);
        Assert.Equal("", seats[0].Name);
        Assert.All(seats.Skip(1), s => Assert.False(string.IsNullOrEmpty(s.Name)));
        // The human sees its own cards and has no badge.
        Assert.Null(seats[0].Avatar.Object.GetComponentInChildren<PlayerCardNumbers>());
        // An empty hand shows no badge rather than a "0".
        Assert.Null(seats[1].Avatar.Object.GetComponentInChildren<PlayerCardNumbers>());
        var badges = seats.Skip(2).Select(s => s.Avatar.Object.GetComponentInChildren<PlayerCardNumbers>()!.Object.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(new[] { "4", "7" }, badges);
        Assert.Equal("+12 345", seats[1].CoinTransform!.GetComponent<Text>()!.Content);
        Assert.True(seats[3].Take);
        var line = _scene.FindAll<UITableText>().Single();
        // The expected line takes the name from seat 2 itself, so the check holds whichever name
        // that opponent was given.
        Assert.Equal($"Ходит игрок <color=yellow>{seats[2].Name}</color>!", line.Content);
        // The seat that always reacts has its greeting in its bubble.
        Assert.True(seats[2].Avatar.Phrase!.Object.ActiveSelf);
    }

    /// <summary>
    /// Reads the trump from the room, so it works only after Play has built the Table object.
    /// </summary>
    private CardSuit Trump() => _scene.Find("Table")!.GetComponent<UIRoom>()!.Trump;

    private IEnumerable<UIHand> Hands() => _scene.FindAll<UIHand>();

    private void Play(string name)
    {
        var pointer = new PointerInput(_scene, new ScriptedInput());
        var steps = HeadlessContext.Open(name, HeadlessContext.Create(_loop, _scene, pointer, new SilentAudioDevice()));
        // RunUntil gives false when 60,000 virtual milliseconds pass first, so steps that hang
        // fail the test here instead of blocking it.
        Assert.True(_loop.RunUntil(() => steps.IsDone, maxMs: 60_000), "the scene's steps did not end");
        Assert.Null(steps.Failure);
        // Runs one more virtual second so that whatever outlives the last step can finish or fail
        // before the scene's failure count is read.
        _loop.Advance(1000);
        Assert.Equal(0, _scene.FailureCount);
    }

    public void Dispose() => _loop.Dispose();
}

using System.Diagnostics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.Table;
using Durak.Engine.Rendering;
using Durak.Engine.Timing;

namespace Durak.Desktop.Scenes;

/// <summary>
/// Three rounds at a table of three: a beaten attack discarded, a taken attack, and six attacks
/// beaten with the transfer zone walking along the places; it ends with six pairs on the table and
/// three hands of eight, and logs what a frame of that costs.
/// </summary>
public sealed class TableScene : IVisualScene
{
    private const int MEASURED_FRAMES = 90;

    public string Name => "table";

    public string Description => "attacks, defences, transfer zone for 1 to 6 places, discard and take flights";

    public void Build(VisualSceneContext context)
    {
        var deck = TableScenes.ShuffledDeck(DeckType.Full52, 5);
        var trump = deck[^1];
        var table = TableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, 3, trump.Suit);
        TableScenes.Run(context, tasks => Script(context, tasks, table, deck, trump));
    }

    private static async Task Script(VisualSceneContext context, TaskService tasks, TableViews t, List<Card> deck, Card trump)
    {
        var stock = new Queue<Card>(deck);
        var human = t.HumanHand;
        var (left, right) = (t.OpponentHands[0], t.OpponentHands[1]);
        await tasks.NextFrame();
        t.Deck.SetCount(stock.Count);
        await tasks.Delay(300);
        for (var stage = 0; stage < 8; stage++)
        {
            foreach (var hand in new[] { human, left, right })
            {
                hand.Add(t.Deck.Draw(stock.Dequeue()));
                await tasks.Delay(30);
            }
        }

        await tasks.Delay(150);
        t.Deck.SetTrump(trump);
        await tasks.Delay(900);

        // Round 1: the left opponent attacks the human twice; the human beats both; discard.
        var (defences, attacks) = PairOfEqualAttacks(human.Cards, trump.Suit, stock);
        foreach (var attack in attacks)
        {
            t.Table.AddAttack(left.DrawCard(attack)!);
            t.Table.SetTransferZoneRequired(true, true);
            await tasks.Delay(700);
        }

        t.Table.SetTransferZoneRequired(false, false);
        for (var i = 0; i < defences.Count; i++)
        {
            t.Table.AddDefend(human.DrawCard(defences[i])!, attacks[i]);
            await tasks.Delay(600);
        }

        await tasks.Delay(500);
        foreach (var card in t.Table.Discard())
        {
            card.SetToBack();
            card.GoToTransform(t.DiscardPile, 0, 1, 0, () => card.Object.Destroy());
        }

        await tasks.Delay(700);
        await Refill(tasks, t, stock, human, left);

        // Round 2: the human attacks the right opponent, who takes.
        var lead = human.Cards[0];
        t.Table.AddAttack(human.DrawCard(lead)!);
        await tasks.Delay(900);
        foreach (var card in t.Table.Discard())
        {
            right.Add(card);
            await tasks.Delay(100);
        }

        await tasks.Delay(500);
        await Refill(tasks, t, stock, human);

        // Round 3: the left opponent lays six cards, the zone stepping aside each time; the right one beats them all.
        var beaten = new List<Card>();
        for (var i = 0; i < Constants.MaxCellsOnTable; i++)
        {
            var attack = TakeFromStock(stock, c => c.Suit != trump.Suit && c.Value <= CardValue.Ten) ?? stock.Dequeue();
            beaten.Add(attack);
            t.Table.AddAttack(left.DrawCard(attack)!);
            if (i == 0)
                t.Table.SetTransferZoneRequired(true, true);
            await tasks.Delay(450);
        }

        t.Table.SetTransferZoneRequired(false, false);
        foreach (var attack in beaten)
        {
            t.Table.AddDefend(right.DrawCard(Beater(attack, trump.Suit, stock))!, attack);
            await tasks.Delay(350);
        }

        await Refill(tasks, t, stock, left, right);
        await tasks.Delay(800);
        await Measure(context, tasks);
    }

    // The cost of one frame of this table: the update pass and the draw submission, without the GPU.
    private static async Task Measure(VisualSceneContext context, TaskService tasks)
    {
        var scene = context.Scene;
        var renderer = new SceneRenderer(scene, new RecordingBackend());
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MEASURED_FRAMES; i++)
        {
            scene.Update();
            renderer.Draw();
        }

        var cpuMs = watch.Elapsed.TotalMilliseconds / MEASURED_FRAMES;
        var sprites = renderer.WorldDrawOrder(scene).Count;

        // Then the real window redraws the same picture for a while, so its draw statistics cover it.
        var frames = Stopwatch.StartNew();
        for (var i = 0; i < MEASURED_FRAMES; i++)
        {
            scene.MarkChanged();
            await tasks.NextFrame();
        }

        TableScenes.Log(context, $"Table frame: six pairs on the table, three hands of eight, {sprites} world sprites; " +
                                 $"update and draw submission {cpuMs:F3} ms a frame; {MEASURED_FRAMES} redrawn frames took " +
                                 $"{frames.Elapsed.TotalMilliseconds / MEASURED_FRAMES:F2} ms each");
    }

    private static async Task Refill(TaskService tasks, TableViews t, Queue<Card> stock, params UIHand[] hands)
    {
        foreach (var hand in hands)
        {
            while (hand.Cards.Count < 8 && stock.Count > 0)
            {
                hand.Add(t.Deck.Draw(stock.Dequeue()));
                await tasks.Delay(70);
            }
        }
    }

    // Two unseen attack cards of one value, each beaten by a plain card of the human's of its suit: a
    // lawful opening and throw-in with their answers.
    private static (List<Card> Defences, List<Card> Attacks) PairOfEqualAttacks(IReadOnlyList<Card> hand, CardSuit trump, Queue<Card> stock)
    {
        var unseen = stock.Take(stock.Count - 1).ToList();
        var plain = hand.Where(c => c.Suit != trump).ToList();
        foreach (var first in plain)
        {
            foreach (var second in plain.Where(c => c.Suit != first.Suit))
            {
                for (var value = CardValue.Two; value < first.Value && value < second.Value; value++)
                {
                    var v = value;
                    if (!unseen.Contains(new Card(first.Suit, v)) || !unseen.Contains(new Card(second.Suit, v)))
                        continue;
                    var attacks = new List<Card> { TakeFromStock(stock, c => c == new Card(first.Suit, v))!.Value, TakeFromStock(stock, c => c == new Card(second.Suit, v))!.Value };
                    return (new List<Card> { first, second }, attacks);
                }
            }
        }

        var defence = plain.OrderByDescending(c => c.Value).First();
        return (new List<Card> { defence }, new List<Card> { LowerOfSuit(defence, stock) });
    }

    // An unseen card taken from the stock (never its last card, the trump), so every card on screen is unique.
    private static Card? TakeFromStock(Queue<Card> stock, Func<Card, bool> wanted)
    {
        var pool = stock.ToList();
        var index = pool.FindIndex(0, pool.Count - 1, c => wanted(c));
        if (index < 0)
            return null;
        var card = pool[index];
        pool.RemoveAt(index);
        stock.Clear();
        foreach (var rest in pool)
            stock.Enqueue(rest);
        return card;
    }

    private static Card LowerOfSuit(Card defence, Queue<Card> stock) =>
        TakeFromStock(stock, c => c.Suit == defence.Suit && c.Value < defence.Value)
        ?? TakeFromStock(stock, c => c.Suit == defence.Suit)!.Value;

    private static Card Beater(Card attack, CardSuit trump, Queue<Card> stock) =>
        TakeFromStock(stock, c => attack.Less(c, trump) && c.Suit == attack.Suit)
        ?? TakeFromStock(stock, c => attack.Less(c, trump))
        ?? new Card(trump, CardValue.Ace);
}

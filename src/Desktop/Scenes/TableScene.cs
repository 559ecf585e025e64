using System.Diagnostics;
using BaseDurak;
using BaseDurak.UI;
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
        var deck = TableScenes.ShuffledDeck(DeckType.Full52, 6);
        var trump = deck[^1];
        var table = TableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, 3, trump.Suit);
        TableInstaller.Wire(context.Scene, table);
        var stock = new Queue<Card>(deck);
        // What each opponent really holds; their hands show only backs, so the script keeps the values.
        var held = new Dictionary<UIHand, List<Card>> { [table.OpponentHands[0]] = new(), [table.OpponentHands[1]] = new() };
        context.Steps
            .Step("deal eight cards to each hand and turn the trump", tasks => DealAll(tasks, table, stock, held, trump))
            .Step("the left opponent attacks with a pair, the human beats both, discard", tasks => FirstRound(tasks, table, stock, held, trump))
            .Step("the human attacks the right opponent, who takes", tasks => SecondRound(tasks, table, stock, held))
            .Step("the left opponent lays six cards, the right one beats them all", tasks => ThirdRound(tasks, table, stock, held, trump))
            .Step("measure a frame of the table", tasks => Measure(context, tasks));
    }

    private static async Task DealAll(TaskService tasks, TableViews t, Queue<Card> stock, Dictionary<UIHand, List<Card>> held, Card trump)
    {
        await tasks.NextFrame();
        t.Deck.SetCount(stock.Count);
        await tasks.Delay(300);
        for (var stage = 0; stage < 8; stage++)
        {
            foreach (var hand in new[] { t.HumanHand, t.OpponentHands[0], t.OpponentHands[1] })
            {
                await Deal(tasks, t, stock, hand, held, 30);
            }
        }

        await tasks.Delay(150);
        t.Deck.SetTrump(trump);
        await tasks.Delay(900);
    }

    // Round 1: the left opponent attacks the human with two cards of one value; the human beats both; discard.
    private static async Task FirstRound(TaskService tasks, TableViews t, Queue<Card> stock, Dictionary<UIHand, List<Card>> held, Card trump)
    {
        var (human, left) = (t.HumanHand, t.OpponentHands[0]);
        var pairs = Answers(held[left], human.Cards, trump.Suit, sameValue: true, most: 2);
        foreach (var (attack, _) in pairs)
        {
            t.Table.AddAttack(Play(left, held, attack));
            t.Table.SetTransferZoneRequired(true, true);
            await tasks.Delay(700);
        }

        t.Table.SetTransferZoneRequired(false, false);
        foreach (var (attack, defence) in pairs)
        {
            t.Table.AddDefend(human.DrawCard(defence)!, attack);
            await tasks.Delay(600);
        }

        await tasks.Delay(500);
        foreach (var card in t.Table.Discard())
        {
            card.SetToBack();
            card.GoToTransform(t.DiscardPile, 0, 1, 0, () => card.Object.Destroy());
        }

        await tasks.Delay(700);
        await Refill(tasks, t, stock, held, human, left);
    }

    // Round 2: the human attacks the right opponent with its lowest card; the right one takes it.
    private static async Task SecondRound(TaskService tasks, TableViews t, Queue<Card> stock, Dictionary<UIHand, List<Card>> held)
    {
        var (human, right) = (t.HumanHand, t.OpponentHands[1]);
        var lead = human.Cards[0];
        t.Table.AddAttack(human.DrawCard(lead)!);
        await tasks.Delay(900);
        foreach (var card in t.Table.Discard())
        {
            right.Add(card);
            held[right].Add(card.Value);
            await tasks.Delay(100);
        }

        await tasks.Delay(500);
        await Refill(tasks, t, stock, held, human);
    }

    // Round 3: the left opponent lays six cards, the zone stepping aside each time; the right one beats them all.
    private static async Task ThirdRound(TaskService tasks, TableViews t, Queue<Card> stock, Dictionary<UIHand, List<Card>> held, Card trump)
    {
        var (left, right) = (t.OpponentHands[0], t.OpponentHands[1]);
        var beaten = Answers(held[left], held[right], trump.Suit, sameValue: false, most: Constants.MaxCellsOnTable);
        for (var i = 0; i < beaten.Count; i++)
        {
            t.Table.AddAttack(Play(left, held, beaten[i].Attack));
            if (i == 0)
                t.Table.SetTransferZoneRequired(true, true);
            await tasks.Delay(450);
        }

        t.Table.SetTransferZoneRequired(false, false);
        foreach (var (attack, defence) in beaten)
        {
            t.Table.AddDefend(Play(right, held, defence), attack);
            await tasks.Delay(350);
        }

        await Refill(tasks, t, stock, held, left, right);
        await tasks.Delay(800);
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

    private static async Task Deal(TaskService tasks, TableViews t, Queue<Card> stock, UIHand hand,
        Dictionary<UIHand, List<Card>> held, double delayMs)
    {
        var card = stock.Dequeue();
        hand.Add(t.Deck.Draw(card));
        if (held.TryGetValue(hand, out var values))
            values.Add(card);
        await tasks.Delay(delayMs);
    }

    private static async Task Refill(TaskService tasks, TableViews t, Queue<Card> stock, Dictionary<UIHand, List<Card>> held,
        params UIHand[] hands)
    {
        foreach (var hand in hands)
        {
            while (hand.Cards.Count < 8 && stock.Count > 0)
                await Deal(tasks, t, stock, hand, held, 70);
        }
    }

    private static UICard Play(UIHand hand, Dictionary<UIHand, List<Card>> held, Card card)
    {
        held[hand].Remove(card);
        return hand.DrawCard(card)!;
    }

    /// <summary>
    /// Up to <paramref name="most"/> attack cards, lowest first, each with its own answer from
    /// <paramref name="defender"/>: the lowest card of its suit that beats it, else the lowest trump.
    /// With <paramref name="sameValue"/> every attack shares one value, as an opening and its throw-ins.
    /// </summary>
    internal static List<(Card Attack, Card Defence)> Answers(IReadOnlyList<Card> attacker, IReadOnlyList<Card> defender,
        CardSuit trump, bool sameValue, int most)
    {
        var best = new List<(Card Attack, Card Defence)>();
        var groups = sameValue
            ? attacker.GroupBy(c => c.Value).Select(g => g.ToList())
            : new[] { attacker.ToList() };
        foreach (var group in groups)
        {
            var free = defender.ToList();
            var pairs = new List<(Card Attack, Card Defence)>();
            foreach (var attack in group.OrderBy(c => c.GetPower(trump)))
            {
                var answer = free.Where(c => attack.Less(c, trump)).OrderBy(c => c.GetPower(trump)).Cast<Card?>().FirstOrDefault();
                if (answer is not { } defence || pairs.Count == most)
                    continue;
                free.Remove(defence);
                pairs.Add((attack, defence));
            }

            if (pairs.Count > best.Count)
                best = pairs;
        }

        return best;
    }
}

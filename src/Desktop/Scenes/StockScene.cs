using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Timing;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The stock of 24 cards dealt down to nothing: the first deal, the trump turned under the stock,
/// refills card by card, the last card left alone, and the trump leaving from its place face up.
/// </summary>
public sealed class StockScene : IVisualScene
{
    public string Name => "stock";

    public string Description => "dealing the stock down to the last card; the trump leaves from its place";

    public void Build(VisualSceneContext context)
    {
        var deck = TableScenes.ShuffledDeck(DeckType.Short24, 3);
        var trump = deck[^1];
        var table = TableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, 2, trump.Suit);
        TableInstaller.Wire(context.Scene, table);
        context.Steps.Step("deal from the stock and show the trump", tasks => Script(tasks, table, deck, trump));
    }

    private static async Task Script(TaskService tasks, TableViews t, List<Card> deck, Card trump)
    {
        var stock = new Queue<Card>(deck);
        var hands = new[] { t.HumanHand, t.OpponentHands[0] };
        await tasks.NextFrame();
        t.Deck.SetCount(stock.Count);
        await tasks.Delay(400);
        for (var stage = 0; stage < Constants.MaxCardsInHand; stage++)
        {
            foreach (var hand in hands)
            {
                hand.Add(t.Deck.Draw(stock.Dequeue()));
                await tasks.Delay(50);
            }
        }

        await tasks.Delay(100);
        t.Deck.SetTrump(trump);
        await tasks.Delay(1200);

        // Refills, one card at a time, until only the trump is left under the stock.
        for (var turn = 0; stock.Count > 1; turn++)
        {
            hands[turn % 2].Add(t.Deck.Draw(stock.Dequeue()));
            await tasks.Delay(turn % 2 == 1 ? 450 : 150);
        }

        await tasks.Delay(1500);
        t.HumanHand.Add(t.Deck.Draw(stock.Dequeue()));
    }
}

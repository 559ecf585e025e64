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
        var stock = new Queue<Card>(deck);
        var hands = new[] { table.HumanHand, table.OpponentHands[0] };
        context.Steps
            .Step("deal six cards to each hand from the stock", tasks => FirstDeal(tasks, table, stock, hands))
            .Step("turn the trump under the stock", async tasks =>
            {
                await tasks.Delay(100);
                table.Deck.SetTrump(trump);
                await tasks.Delay(1200);
            })
            .Step("refill card by card until the trump is left alone", tasks => Refill(tasks, table, stock, hands))
            .Step("the trump leaves from its place face up", async tasks =>
            {
                await tasks.Delay(1500);
                table.HumanHand.Add(table.Deck.Draw(stock.Dequeue()));
            });
    }

    private static async Task FirstDeal(TaskService tasks, TableViews t, Queue<Card> stock, UIHand[] hands)
    {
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
    }

    // Refills, one card at a time, until only the trump is left under the stock.
    private static async Task Refill(TaskService tasks, TableViews t, Queue<Card> stock, UIHand[] hands)
    {
        for (var turn = 0; stock.Count > 1; turn++)
        {
            hands[turn % 2].Add(t.Deck.Draw(stock.Dequeue()));
            await tasks.Delay(turn % 2 == 1 ? 450 : 150);
        }
    }
}

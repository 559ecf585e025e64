using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.App;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Game.Menus;

namespace Durak.Desktop.Scenes;

/// <summary>
/// Hands of one to eight cards fanned out: dealt in from the centre, one visible and one hidden hand
/// each giving a card away, and the human's hand of six with its third card lifted.
/// </summary>
public sealed class HandScene : IVisualScene
{
    private const float SCALE = 0.0045f;
    private const int HUMAN = 5;

    public string Name => "hand";

    public string Description => "hands of 1 to 8 cards: dealt, fanned, a card lifted, cards drawn out";

    public void Build(VisualSceneContext context)
    {
        var table = TableViews.Bare(context.Scene, context.Sprite, TableScenes.CardSprites(context), 2, CardSuit.Spade);
        TableScenes.Caption(table.Texts, context, "Руки от 1 до 8 карт");
        // The installers serve the hands this scene adds; the rest of the table is wired by the table.
        var served = new SceneObject("Hands", table.Root);
        var hands = new UIHand[8];
        for (var i = 0; i < hands.Length; i++)
        {
            var position = new Vector3(-7.2f + i % 4 * 4.8f, i < 4 ? 2.1f : -2.7f, 0);
            // Hands 5 and 7 are opponents' (backs); the sixth is the human's: sorted and lifting.
            var visible = i is not (4 or 6);
            hands[i] = table.AddHand($"Hand{i + 1}", position, 0, SCALE, visible);
            hands[i].Object.SetParent(served);
        }

        var noTable = new SceneObject("Table", served).AddComponent<UITable>();
        new SceneWorld(context, table.Texts, cards: table.Storage)
            .With(new UIRoomInstaller { Room = table.Room, Table = noTable, MainPlayerHand = hands[HUMAN] })
            .Install(only: served);
        for (var i = 0; i < hands.Length; i++)
        {
            var at = TableViews.ToCanvas(hands[i].Object.Position + new Vector3(0, -1.55f, 0));
            TableScenes.Label(table.Texts, context, $"{i + 1}", at, i == HUMAN ? "6 · своя, третья поднята" : $"{i + 1}");
        }

        var source = new SceneObject("Source", table.Root) { LocalPosition = new Vector3(0, -0.3f, -50), LocalScale = new Vector3(SCALE, SCALE, 1) };
        var played = new SceneObject("Played", table.Root);
        context.Steps
            .Step("deal hands of one to eight", tasks => Deal(tasks, table, hands, source))
            .Step("hands 3 and 5 give a card away", async tasks =>
            {
                await tasks.Delay(700);
                await Play(tasks, hands[2], hands[2].Cards[1], played);
                await Play(tasks, hands[4], new Card(CardSuit.Heart, CardValue.Queen), played);
            })
            .Step("the human's hand lifts a card", async tasks =>
            {
                await tasks.Delay(400);
                hands[HUMAN].SelectedCard = hands[HUMAN].UICards[2];
                hands[HUMAN].CorrectPos(0.3f);
            });
    }

    private static async Task Deal(TaskService tasks, TableViews table, UIHand[] hands, SceneObject source)
    {
        var cards = TableScenes.ShuffledDeck(DeckType.Full52, 11).GetEnumerator();
        // Hands 3 and 5 get one card more, to give it away at the end.
        int Target(int i) => i + 1 + (i is 2 or 4 ? 1 : 0);
        for (var stage = 0; stage < 9; stage++)
        {
            for (var i = 0; i < hands.Length; i++)
            {
                if (stage >= Target(i) || !cards.MoveNext())
                    continue;
                var card = table.Storage.CreateNewCard(cards.Current, true, source);
                hands[i].Add(card);
                await tasks.Delay(45);
            }
        }
    }

    // The card leaves the hand and lies face up above it, so the draw can be seen.
    private static async Task Play(TaskService tasks, UIHand hand, Card card, SceneObject played)
    {
        var uiCard = hand.DrawCard(card);
        if (uiCard is null)
            return;
        var spot = new SceneObject($"PlayedFrom{hand.Object.Name}", played)
        {
            LocalPosition = hand.Object.Position + new Vector3(1.55f, 1.35f, -60),
            LocalScale = new Vector3(SCALE, SCALE, 1),
        };
        uiCard.GoToTransform(spot, 5, 1);
        await tasks.Delay(400);
    }
}

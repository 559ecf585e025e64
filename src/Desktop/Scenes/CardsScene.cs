/*
 * Lays out one card for each suit and value in a grid, suits as rows and values as columns, with
 * the card backs in one extra column on the right. Build makes each cell through Place, whose slot
 * object sets position and scale, and CardSlot then creates the card inside it.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;

namespace Durak.Desktop.Scenes;

/// <summary>Every card face by suit and value, and the card backs, as the card views draw them.</summary>
public sealed class CardsScene : IVisualScene
{
    private const float SCALE = 0.005f;
    private const float COLUMN_STEP = 1.33f;
    private const float ROW_STEP = 1.9f;

    public string Name => "cards";

    public string Description => "all 52 card faces and the backs in a grid";

    public void Build(VisualSceneContext context)
    {
        var table = TableViews.Bare(context.Scene, context.Sprite, TableScenes.CardSprites(context), 2, CardSuit.Heart);
        var grid = new SceneObject("Grid", table.Root);
        var suits = Enum.GetValues<CardSuit>();
        var values = Enum.GetValues<CardValue>();
        for (var row = 0; row < suits.Length; row++)
        {
            for (var column = 0; column < values.Length; column++)
                Place(table, grid, row, column).Add(new Card(suits[row], values[column]), false);
        }

        // The backs close the first rows: the one the game uses, then the spare.
        for (var i = 0; i < table.Storage.Backs.Count; i++)
        {
            // The two of clubs is only a carrier: it is created face down, then its sprite is
            // replaced so that each back in storage shows once.
            var back = Place(table, grid, i, values.Length).Add(new Card(CardSuit.Club, CardValue.Two), true);
            back.Renderer!.Sprite = table.Storage.Backs[i];
        }

        TableScenes.Caption(table.Texts, context, "Карты: 52 лица и рубашки");
        // The 52 stands for 4 suits by 13 values, so a new enum member would fail this check.
        context.Steps.Assert("every face and back is laid out, faces up but the backs",
            () => grid.GetComponentsInChildren<UICard>().Count(c => !c.FaceDown) == 52
                && grid.GetComponentsInChildren<UICard>().Count(c => c.FaceDown) == table.Storage.Backs.Count);
    }

    private static CardSlot Place(TableViews table, SceneObject grid, int row, int column)
    {
        // Subtracting 6.5 centres 14 columns, 13 values and the backs: column 0 lands at -8.645
        // and column 13 at 8.645. Rows run downwards from 2.45, the fourth at -3.25.
        var slot = new SceneObject($"R{row}C{column}", grid)
        {
            LocalPosition = new Vector3((column - 6.5f) * COLUMN_STEP, 2.45f - row * ROW_STEP, 0),
            LocalScale = new Vector3(SCALE, SCALE, 1),
        };
        return new CardSlot(table.Storage, slot);
    }

    private readonly record struct CardSlot(CardSpritesStorage Storage, SceneObject Slot)
    {
        public UICard Add(Card card, bool faceDown) => Storage.CreateNewCard(card, faceDown, Slot);
    }
}

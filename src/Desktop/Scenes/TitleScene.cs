using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.UI;

namespace Durak.Desktop.Scenes;

/// <summary>The start screen until the menus exist: the table felt, the name of the game and a fan of cards.</summary>
public sealed class TitleScene : IVisualScene
{
    private static readonly string[] Fan = ["10_of_hearts", "jack_of_spades", "queen_of_diamonds", "king_of_clubs", "ace_of_hearts"];

    public string Name => "title";

    public string Description => "start screen: felt, title, a fan of cards";

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "Title").Object;
        var felt = Ui.Fill(canvas, "Felt").AddComponent<Image>();
        felt.Sprite = context.Sprite("UI/table_felt");

        // Cards turn about a point well below the screen, the way a hand of cards is held.
        var hand = Ui.Rect(canvas, "Hand", 960, 1500, 0, 0);
        for (var i = 0; i < Fan.Length; i++)
        {
            var offset = i - (Fan.Length - 1) / 2f;
            var holder = Ui.Rect(hand, Fan[i], 0, 0, 0, 0);
            holder.LocalEulerAngles = new Vector3(0, 0, -offset * 8);
            var face = Ui.Image(holder, "Face", -110, -900, 220, 316, context.Sprite("Cards/Standart/" + Fan[i]));
            face.Object.AddComponent<LiftOnClick>();
        }

        Ui.Label(canvas, "Shadow", 4, 150 + 6, 1920, 220, "Дурак", 180, TextAnchor.MiddleCenter, context.BoldFont, new Color(0, 0, 0, 0.35f));
        Ui.Label(canvas, "Name", 0, 150, 1920, 220, "Дурак", 180, TextAnchor.MiddleCenter, context.BoldFont);
        Ui.Label(canvas, "Note", 0, 370, 1920, 60, "Меню скоро появится", 40, TextAnchor.MiddleCenter, context.Font, new Color(1, 1, 1, 0.75f));
    }
}

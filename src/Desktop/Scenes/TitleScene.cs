using System.Numerics;
using Durak.Desktop.App;
using Durak.Engine.Rendering;
using Durak.Engine.Tweens;
using Durak.Engine.UI;

using Durak.Game.Common;

namespace Durak.Desktop.Scenes;

/// <summary>The start screen until the menus exist: the table felt, the name of the game and a fan of cards.</summary>
public sealed class TitleScene : IVisualScene
{
    private static readonly string[] Fan = ["10_of_hearts", "jack_of_spades", "queen_of_diamonds", "king_of_clubs", "ace_of_hearts"];

    public string Name => "title";

    public string Description => "start screen: felt, title, a fan of cards, the signed-in balances";

    public bool UsesBackend => true;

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
            // Dealt from a closed stack into the fan, one card after another.
            holder.LocalRotateTo(new Vector3(0, 0, -offset * 8), 0.5f).SetDelay(0.15f + i * 0.06f);
            var face = Ui.Image(holder, "Face", -110, -900, 220, 316, context.Sprite("Cards/Standart/" + Fan[i]));
            face.Object.AddComponent<LiftOnClick>();
        }

        var title = Ui.Rect(canvas, "Heading", 0, 0, 1920, 460).AddComponent<CanvasGroup>();
        Ui.Label(title.Object, "Shadow", 4, 150 + 6, 1920, 220, "Дурак", 180, TextAnchor.MiddleCenter, context.BoldFont, Palette.BarBack);
        Ui.Label(title.Object, "Name", 0, 150, 1920, 220, "Дурак", 180, TextAnchor.MiddleCenter, context.BoldFont);
        Ui.Label(title.Object, "Note", 0, 370, 1920, 60, "Меню скоро появится", 40, TextAnchor.MiddleCenter, context.Font, new Color(1, 1, 1, 0.75f));
        title.Alpha = 0;
        title.FadeTo(1, 0.6f);

        // The heading appears once the account is signed in and its balances are on the way.
        if (context.Server.Backend is null)
        {
            context.Steps.Assert("the heading shows without an account", () => title.Object.ActiveSelf);
            return;
        }

        AccountScreens.Build(context, canvas, title.Object);
        var popup = canvas.Find("DisconnectPopup")!;
        context.Steps.WaitUntil("signed in and the heading shown, or asked to try again", () => title.Object.ActiveSelf || popup.ActiveSelf);
    }
}

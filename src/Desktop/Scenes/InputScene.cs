using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.Table;
using Durak.Engine.Audio;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A real game at the table against computer opponents, the human's seat played with the mouse:
/// taps, second taps and drags, the pass buttons (and Space), the move hints, the hand pointer and,
/// with the first-game option, the tutorial finger. Takes the match options of the command line.
/// </summary>
public sealed class InputScene : IVisualScene
{
    public string Name => "input";

    public string Description => "a real game played with the mouse: card input, pass buttons, hints, tutorial finger";

    public void Build(VisualSceneContext context)
    {
        var options = context.Options;
        var pictures = new AssetSpriteLoader(context.Assets);
        var g = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            pictures, Math.Clamp(options.Players, 2, 6), CardSuit.Spade);
        var t = g.Table;
        var settings = t.Settings;
        settings.DeckType = options.Deck switch { 24 => DeckType.Short24, 52 => DeckType.Full52, _ => DeckType.Medium36 };
        settings.Transfer = options.Transfer;
        settings.ThrowIn = options.ThrowIn;

        var resources = new FolderTextResources(context.Resources.Root);
        var names = new NamesGenerator(resources, new Random());
        var emotions = new BotEmojiData(resources, new Random());
        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };
        foreach (var seat in g.Seats.Players)
        {
            seat.Avatar.Construct(settings, profile);
            seat.Construct(g.Seats.Human, names, t.Room, emotions);
        }

        var stored = new MemorySettings();
        stored.SetInt(UIRoom.FIRST_GAME, options.FirstGame ? 1 : 0);
        var sounds = new SceneObject("Sounds", t.Root).AddComponent<SoundsPlayer>();
        sounds.Construct(new AudioService(context.Audio));
        var leagues = new LeagueSettings(Server.Offline);
        var quests = new QuestsData(new TimeControl(), stored, context.Logger);
        t.Room.SetScene(g.Seats.Players, t.DiscardPile, t.ShowPoint, g.Seats.Points);
        t.Room.Construct(t.Deck, t.Table, g.Seats.Human, settings, g.AttackZone, quests, sounds, leagues, stored);
        g.TableText.Construct(t.Room, t.Table, g.Seats.Human);

        var click = WireInput(context, g);
        AddFinger(context, g, click);
        context.Steps.Step("start the game", async tasks =>
        {
            await tasks.NextFrame();
            t.Room.StartGame();
        });
    }

    /// <summary>The card input, the pass buttons, the drop zones and the hints on the table's scene objects.</summary>
    public static ClickControl WireInput(VisualSceneContext context, GameTableViews g)
    {
        var t = g.Table;
        foreach (var zone in new[] { g.StandardZone, g.OneOnOneZone })
            zone.AddComponent<AttackZone>();
        g.AttackZone.SetScene(g.StandardZone.GetComponent<SpriteRenderer>()!, g.OneOnOneZone.GetComponent<SpriteRenderer>()!,
            GameTableViews.ZoneNormal, GameTableViews.ZoneHover);
        var passButtons = g.PassButtonsObject.AddComponent<PassButtons>();
        passButtons.SetScene(g.BeatButton, g.SkipButton, g.TakeButton);
        passButtons.Construct(t.Room, t.Table, g.Seats.Human);
        var click = new ClickControl(context.Loop, context.Pointer, context.Cursor);
        var input = new SceneObject("CardInput", t.Root).AddComponent<CardControlInput>();
        input.Construct(t.Room, t.Table, g.Seats.Human.Hand, g.Seats.Human, g.AttackZone, passButtons, click);
        if (t.Table.TransferZoneObject is { } transferZone)
            TransferZoneLabel.Create(t.Texts, transferZone, context.BoldFont, input: input);
        var hints = new CardHighlightModule();
        hints.Construct(t.Room, t.Table, g.Seats.Human, g.Seats.Human.Hand, input);
        hints.Initialize();
        return click;
    }

    // The finger's origin is two units above its tip (as the finger's path expects) and starts where
    // the tip is over the middle of the table; the picture points up, so it hangs below its origin.
    private static void AddFinger(VisualSceneContext context, GameTableViews g, ClickControl click)
    {
        var finger = new SceneObject("HelpFinger", g.Table.Root) { LocalPosition = new System.Numerics.Vector3(0, 2.4f, -400) };
        var picture = new SceneObject("Picture", finger) { LocalPosition = new System.Numerics.Vector3(0.08f, -2.62f, 0) }
            .AddComponent<SpriteRenderer>();
        picture.Sprite = context.Sprite("UI/finger");
        picture.Size = new System.Numerics.Vector2(1.4f, 1.4f);
        finger.SetActive(false);
        finger.AddComponent<HelpFinger>().Construct(click, g.Table.Room, g.Seats.Human.Hand, g.Seats.Human);
    }
}

/*
 * Builds a canvas of seats, each with a hand, an avatar and labels, so tests can raise room events
 * and read what every bubble shows. The order in the constructor matters: seats are built
 * inactive, registered with the services, served, and only then switched on, after which one frame
 * runs. Names, emotions and reaction delays come from scripted draws, which makes the results
 * repeatable. A test that needs another view adds it later through Serve, and Dispose passes on to
 * the underlying view fixture.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.ServerData.Support;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.TableUi.Players;

/// <summary>
/// A table of seat views on the headless table of <see cref="ViewFixture"/>: seat 0 is the human's (no name
/// label), the others opponents. Each type of event has its own emotion, so a shown key names the event type.
/// </summary>
internal sealed class PlayersFixture : IDisposable
{
    /// <summary>
    /// The chances split the draw at 0.5: 0.2 gives "Анна", while 0.5 or 0.7 gives "Борис".
    /// </summary>
    public const string NAMES = """
        [{"Name":"Анна","IsMale":false,"Chance":0.5},{"Name":"Борис","IsMale":true,"Chance":0.5}]
        """;

    // "phrase_107" for a transfer: the phrase path of the bubble is exercised as well as the emotion one.
    public const string EMOTIONS = """
        [{"Name":"emoji_win","Win":1},{"Name":"emoji_fail","Fail":1},{"Name":"phrase_107","Transfer":1},
         {"Name":"emoji_beat","Beat":1},{"Name":"emoji_draw","Draw":1},{"Name":"emoji_attack","Attack":1},
         {"Name":"emoji_take","Take":1},{"Name":"emoji_start","Start":2},{"Name":"emoji_spare","Start":1}]
        """;

    /// <param name="names">The personas to dress from; by default <see cref="NAMES"/> on <paramref name="nameDraws"/>.</param>
    public PlayersFixture(int seats = 4, double[]? nameDraws = null, double[]? emojiDraws = null, string profileAvatar = "avatar_101",
        ILogger? logger = null, NamesGenerator? names = null)
    {
        View = new ViewFixture(players: seats, logger: logger);
        Room.SetGameSettings(View.Settings);
        // A script that runs out repeats its last draw, so by default the opponents after seat 1
        // draw 0.0 and are named "Анна" too.
        Names = names ?? new NamesGenerator(NAMES, new ScriptedRandom(nameDraws ?? [0.2, 0.99, 0.7, 0.0]));
        // 0 passes every chance test and picks the first candidate of the type.
        Emotions = new BotEmojiData(EMOTIONS, new ScriptedRandom(emojiDraws ?? [0]));
        var canvas = Canvas.Create(View.Scene, "Seats").Object;
        Profile = new UserData { Name = "Игрок", Avatar = profileAvatar };

        for (var i = 0; i < seats; i++)
        {
            var human = i == 0;
            var seat = new SceneObject($"Seat{i}", canvas);
            // Kept inactive while its parts are added, because activation is what dresses a seat,
            // and that needs the labels, the avatar and the services in place.
            seat.SetActive(false);
            seat.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
            var hand = new SceneObject("Hand", seat).AddComponent<UIHand>();
            hand.SetLayout(new SceneObject("Center", hand.Object), isVisible: human);
            var avatar = BuildAvatar(seat, human);
            // The human has no name label, and its Name reads as an empty string.
            var name = human ? null : Label(seat, "Name");
            var coins = Label(seat, "Coins");
            var player = seat.AddComponent<UIPlayer>();
            // Odd seats are on the left, even ones on the right.
            player.SetScene(hand, avatar, name, coins, leftSide: i % 2 == 1);
            // The id equals the index in Seats, so tests can use either for the same seat.
            player.Id = i;
            // A draw of 0 means no reaction delay; tests about timing replace this source with
            // their own.
            player.Random = new ScriptedRandom(0);
            Seats.Add(player);
        }

        // Runs after the loop because Human is Seats[0], which must exist before the room
        // installer can take it and its hand.
        Services = new TestWorld(View.Scene)
            .With(new UIRoomInstaller { Room = Room, Table = View.Table, MainPlayerHand = Human.Hand, MainPlayer = Human },
                new CardSpritesStorageInstaller(View.Storage))
            .Fake(View.Settings).Fake(Profile).Fake<ISpriteLoader>(Loader).Fake(Names).Fake(Emotions)
            .Serve(canvas);
        // Seats are switched on in index order, and that order decides who gets which name draws:
        // seat 1 uses the first ones.
        foreach (var player in Seats)
            player.Object.SetActive(true);

        Loop.RunFrame();
    }

    public ViewFixture View { get; }
    public Durak.Engine.Timing.VirtualLoop Loop => View.Loop;
    public UIRoom Room => View.Room;
    public NamesGenerator Names { get; }
    public BotEmojiData Emotions { get; }
    public UserData Profile { get; }
    public FakeSpriteLoader Loader { get; } = new() { Immediate = true };
    public List<UIPlayer> Seats { get; } = new();
    public SceneContainer Services { get; }
    public UIPlayer Human => Seats[0];

    /// <summary>What the seat's bubble shows: the emotion's key, the phrase's text, or null when it is hidden.</summary>
    public static string? Shown(UIPlayer seat)
    {
        // A phrase has its text shown and its image hidden, an emotion the reverse. So a win reads
        // as "emoji_win" by the image key, but a transfer reads as "Круто!" by the text.
        var phrase = seat.Avatar.Phrase!;
        if (!phrase.Object.ActiveSelf)
            return null;
        return phrase.Image!.Object.ActiveSelf ? phrase.Image.Key : phrase.Text!.Content;
    }

    /// <summary>
    /// The index in the result is the seat's index, so entry 0 is the human.
    /// </summary>
    public string?[] AllShown() => Seats.Select(Shown).ToArray();

    /// <summary>A view added to the table after it was built, given its collaborators by the table's world.</summary>
    public T Serve<T>(T view) where T : Component
    {
        // The view's object must already be in the scene with its own references set; this step
        // only supplies the services to it and its children.
        Services.Injector.InjectTree(view.Object);
        return view;
    }

    public void Deal(UIPlayer seat, int count) => seat.Hand.FakeAdd(count);

    /// <summary>
    /// Parts are made first and handed over by SetScene at the end. The ring, the darker, the hat
    /// image and the bubble start hidden, so whatever a test later finds active was shown by the
    /// code under test.
    /// </summary>
    private static Avatar BuildAvatar(SceneObject seat, bool human)
    {
        var root = Child(seat, "Avatar", 200, 200);
        var portrait = Child(root, "Portrait", 180, 180).AddComponent<Image>().Object.AddComponent<UIImageAddresables>();
        var ring = Child(root, "Ring", 200, 200).AddComponent<Image>();
        ring.Object.SetActive(false);
        var darker = Child(root, "Darker", 180, 180).AddComponent<Image>();
        darker.Object.SetActive(false);
        // The status word is a child of the darker, so hiding the darker hides the word with it.
        var status = Child(darker.Object, "Status", 180, 60).AddComponent<Text>();
        var hatObject = Child(root, "Hat", 120, 90);
        var hatImage = Child(hatObject, "HatImage", 120, 90).AddComponent<Image>();
        // Only the image is hidden; the object that carries Hat stays active.
        hatImage.Object.SetActive(false);
        var hat = hatObject.AddComponent<Hat>();
        hat.SetScene(Child(root, "HatSpawn", 10, 10), hatImage);

        var bubble = Child(root, "Bubble", 200, 120);
        var background = bubble.AddComponent<SlicedImage>();
        var group = bubble.AddComponent<CanvasGroup>();
        var text = Child(bubble, "Text", 200, 100).AddComponent<Text>();
        var emoji = Child(bubble, "Emoji", 100, 100).AddComponent<Image>().Object.AddComponent<UIImageAddresables>();
        var phrase = bubble.AddComponent<InGamePhrase>();
        var left = new Sprite(new FakeTexture(200, 120, "bubble_left"), "bubble_left");
        var right = new Sprite(new FakeTexture(200, 120, "bubble_right"), "bubble_right");
        phrase.SetScene(group, background, left, right, text, emoji, 40, 120, 140);
        // Hidden once it is wired, so Shown returns null until the seat first reacts.
        bubble.SetActive(false);

        var avatar = root.AddComponent<Avatar>();
        avatar.SetScene(ring, status, portrait, darker, hat, phrase, root.Rect!, useLeftPhrase: true, isControlledPlayer: human);
        return avatar;
    }

    private static Text Label(SceneObject parent, string name) => Child(parent, name, 200, 40).AddComponent<Text>();

    private static SceneObject Child(SceneObject parent, string name, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        return obj;
    }

    public void Dispose() => View.Dispose();
}

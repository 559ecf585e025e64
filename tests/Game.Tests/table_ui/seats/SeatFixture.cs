/*
 * Builds a single avatar with its ring, status, hat, portrait and phrase bubble on a canvas, for
 * tests of one seat without a whole table. The constructor assembles the tree while the root is
 * inactive, connects the parts through their SetScene methods, supplies the settings, profile and
 * picture loader, and then activates the root and runs one frame. Tests act through the avatar,
 * read the parts from the properties, and move time with Advance. Dispose ends the virtual loop,
 * so a fixture belongs in a using.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.TableUi.Seats;

/// <summary>One avatar with all its parts on a canvas, on a virtual loop, its pictures from a controllable loader.</summary>
internal sealed class SeatFixture : IDisposable
{
    /// <summary>
    /// These three sizes are handed to the bubble and reused in the expected values: SHIFT is what
    /// is added to the text's width, so 220 of text gives 260.
    /// </summary>
    public const float SHIFT = 40;
    public const float TEXT_BACK_HEIGHT = 120;
    public const float EMOJI_BACK_SIZE = 140;

    public SeatFixture(bool controlled = false, bool useLeftPhrase = true, int players = 3, string profileAvatar = "avatar_101")
    {
        Loop = new VirtualLoop();
        Scene = new Scene(Loop.Loop);
        var canvas = Canvas.Create(Scene, "Canvas").Object;
        Settings = new GameSettings { NumberOfPlayers = players };
        UserData = new UserData { Avatar = profileAvatar };

        var root = new SceneObject("Avatar", canvas);
        // The root stays inactive until everything is connected, so that components do not start
        // before their references and services are in place.
        root.SetActive(false);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 200);
        // Neither this height nor the tilt below is what a seated avatar should have, so a test
        // can tell that its position was corrected.
        rect.AnchoredPosition = new Vector2(300, 40);
        root.LocalEulerAngles = new Vector3(0, 0, 35);

        var portrait = Child(root, "Portrait", 180, 180).AddComponent<Image>();
        Portrait = portrait.Object.AddComponent<UIImageAddresables>();
        var ring = Child(root, "Ring", 200, 200).AddComponent<Image>();
        ring.Type = ImageType.Filled;
        var darker = Child(root, "Darker", 180, 180).AddComponent<Image>();
        var status = Child(darker.Object, "Status", 180, 60).AddComponent<Text>();

        var hatObject = Child(root, "Hat", 120, 90);
        hatObject.Rect!.AnchoredPosition = new Vector2(0, 110);
        var spawn = Child(root, "HatSpawn", 10, 10);
        // The spawn point lies 290 above the hat's place at 110, which is the length of the drop.
        spawn.Rect!.AnchoredPosition = new Vector2(0, 400);
        var hatImage = Child(hatObject, "HatImage", 120, 90).AddComponent<Image>();
        // The hat starts off; its holder stays active, so the image's own flag tells whether the
        // hat is worn.
        hatImage.Object.SetActive(false);
        Hat = hatObject.AddComponent<Hat>();
        Hat.SetScene(spawn, hatImage);
        HatImage = hatImage;

        var bubble = Child(root, "Bubble", 200, 120);
        bubble.Rect!.AnchoredPosition = new Vector2(100, 60);
        var background = bubble.AddComponent<SlicedImage>();
        var group = bubble.AddComponent<CanvasGroup>();
        var text = Child(bubble, "Text", 200, 100).AddComponent<Text>();
        text.FontSize = 40;
        var emoji = Child(bubble, "Emoji", 100, 100).AddComponent<Image>();
        var emojiPicture = emoji.Object.AddComponent<UIImageAddresables>();
        Phrase = bubble.AddComponent<InGamePhrase>();
        // Left, Right and Loader are set by property initializers, which run before the
        // constructor's body, so they can already be used here.
        Phrase.SetScene(group, background, Left, Right, text, emojiPicture, SHIFT, TEXT_BACK_HEIGHT, EMOJI_BACK_SIZE);
        bubble.SetActive(false);
        Group = group;

        Avatar = root.AddComponent<Avatar>();
        Avatar.SetScene(ring, status, Portrait, darker, Hat, Phrase, rect, useLeftPhrase, controlled);
        Ring = ring;
        Darker = darker;
        Status = status;
        // The services have to be served before the root is activated on the next line, as the
        // avatar and portrait need them from then on.
        new TestWorld(Scene).Fake(Settings).Fake(UserData).Fake<ISpriteLoader>(Loader).Serve(root);
        root.SetActive(true);
        // One frame lets the work begun by the activation run, so tests start from a settled
        // avatar.
        Loop.RunFrame();
    }

    public VirtualLoop Loop { get; }
    public Scene Scene { get; }
    public GameSettings Settings { get; }
    public UserData UserData { get; }
    /// <summary>
    /// Pictures load at once unless a test turns Immediate off and finishes them by hand.
    /// </summary>
    public FakeSpriteLoader Loader { get; } = new() { Immediate = true };
    public Avatar Avatar { get; }
    public UIImageAddresables Portrait { get; }
    public Image Ring { get; }
    public Image Darker { get; }
    public Text Status { get; }
    public Hat Hat { get; }
    public Image HatImage { get; }
    public InGamePhrase Phrase { get; }
    public CanvasGroup Group { get; }
    public Sprite Left { get; } = new(new FakeTexture(200, 120, "bubble_left"), "bubble_left");
    public Sprite Right { get; } = new(new FakeTexture(200, 120, "bubble_right"), "bubble_right");

    /// <summary>
    /// Tells whether the bubble is switched on, not how opaque it is: it remains true throughout a
    /// fade-out.
    /// </summary>
    public bool BubbleShown => Phrase.Object.ActiveSelf;

    public void Advance(double ms) => Loop.Advance(ms);

    /// <summary>
    /// Adds the rectangle along with the object, which is why callers can use Rect on the result
    /// without a null check.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        return obj;
    }

    public void Dispose() => Loop.Dispose();
}

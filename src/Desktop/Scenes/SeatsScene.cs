/*
 * Seats five opponents and the controlled player around the felt and drives their avatars through
 * scripted states by direct calls. Build fills an inactive canvas, installs the services, asks for
 * the portraits, then activates the canvas and queues three steps. The steps share one avatar list
 * and pick from it by position, so the seat rows and the indices must change together.
 * RolesAndTimers starts two timers, the hat step lets them run on, and Phrases stops them and
 * shows the bubbles.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.App;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// Six seats around the felt: role rings, a turn timer running down, status words, the loser's
/// hat dropping in, and a phrase and an emotion in their bubbles.
/// </summary>
public sealed class SeatsScene : IVisualScene
{
    public string Name => "seats";

    public string Description => "avatars with role rings, a running turn timer, status words, a hat, phrase and emotion bubbles";

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "Seats").Object;
        // Built asleep, served by the installers, then woken: every seat has its profile when it first shows.
        canvas.SetActive(false);
        Ui.Fill(canvas, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");
        TableScenes.Caption(canvas, context, "Аватары, таймер хода, шапка и фразы");

        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };
        // Created early because the shared widgets take its Sounds, but installed only after the
        // whole canvas is built.
        var world = new SceneWorld(context, canvas, SceneWorld.Showing(context, profile, new GameSettings { NumberOfPlayers = 6 }));
        (string Name, string Avatar, Vector2 Centre, bool Left)[] seats =
        [
            ("Марина", "avatar_4", new Vector2(250, 690), true),
            ("Олег", "avatar_2", new Vector2(560, 330), true),
            ("Света", "avatar_106", new Vector2(960, 330), true),
            ("Дима", "avatar_105", new Vector2(1360, 330), false),
            ("Игорь", "avatar_3", new Vector2(1670, 690), false),
        ];
        var avatars = new List<Avatar>();
        foreach (var (name, key, centre, left) in seats)
        {
            var avatar = AvatarViews.Build(canvas, "Seat_" + name, centre, context.Sprite, context.BoldFont, context.Font, left);
            // The name goes 128 further along y than the seat's centre: 690 gives 818. The human's
            // label below keeps the same offset, 880 to 1008.
            TableScenes.Label(canvas, context, name, centre + new Vector2(0, 128), name);
            avatars.Add(avatar);
        }

        var human = AvatarViews.Build(canvas, "Seat_Human", new Vector2(960, 880), context.Sprite, context.BoldFont, context.Font,
            useLeftPhrase: true, isControlledPlayer: true);
        TableScenes.Label(canvas, context, "Human", new Vector2(960, 1008), profile.Name);
        // Added last, so the human has index 5. The Zip below ends with the five seat rows, so it
        // makes no ChangeAvatar call for the human.
        avatars.Add(human);

        BuildSharedWidgets(context, canvas, world.Sounds);
        world.Install();
        // The portraits load once the installers have handed them the world's loader.
        foreach (var (avatar, (_, key, _, _)) in avatars.Zip(seats))
            avatar.ChangeAvatar(key);
        canvas.SetActive(true);
        context.Steps
            .Step("roles, statuses and two running timers", tasks => RolesAndTimers(tasks, avatars))
            .Step("a hat drops in on Igor", async tasks =>
            {
                // Index 4 is the fifth seat row, Игорь. The delay after it holds back the next
                // step.
                avatars[4].ShowHat();
                await tasks.Delay(1_800);
            })
            .Step("the timers held, a pass, phrases and emotions", () => Phrases(avatars));
    }

    // The mute button and two multi-target buttons, the second disabled: its icon and caption grey out with it.
    private static void BuildSharedWidgets(VisualSceneContext context, Durak.Engine.Scenes.SceneObject canvas, SoundsPlayer sounds)
    {
        var mute = Ui.Image(canvas, "SoundButton", 1780, 950, 100, 100, context.Sprite("UI/button_blue"));
        var on = Ui.Image(mute.Object, "On", 18, 18, 64, 64, context.Sprite("UI/icon_sound_on")).Object;
        var off = Ui.Image(mute.Object, "Off", 18, 18, 64, 64, context.Sprite("UI/icon_sound_off")).Object;
        mute.Object.AddComponent<MultiTargetButton>();
        var muteButton = mute.Object.AddComponent<SoundOffButton>();
        muteButton.SetScene(off, on);

        // Each button is 220 wide and starts 240 after the previous one, leaving a gap of 20: 1290
        // to 1510, then 1530 to 1750.
        for (var i = 0; i < 2; i++)
        {
            var background = Ui.Image(canvas, "PlayButton" + i, 1290 + i * 240, 950, 220, 100, context.Sprite("UI/button_green"));
            Ui.Image(background.Object, "Icon", 20, 24, 52, 52, context.Sprite("UI/icon_check"));
            Ui.Label(background.Object, "Caption", 76, 0, 134, 100, i == 0 ? "Играть" : "Закрыто", 28, TextAnchor.MiddleLeft, context.BoldFont);
            var button = background.Object.AddComponent<MultiTargetButton>();
            button.Click += sounds.PlayBeat;
            button.Interactable = i == 0;
        }
    }

    /// <summary>
    /// Expects the six avatars in Build's order; index 4 is left to the hat step.
    /// </summary>
    private static async Task RolesAndTimers(TaskService tasks, List<Avatar> a)
    {
        var (marina, oleg, sveta, dima, human) = (a[0], a[1], a[2], a[3], a[5]);
        await tasks.NextFrame();

        oleg.SetRole(Role.Attacker);
        sveta.SetRole(Role.Defender);
        human.SetRole(Role.Attacker);
        dima.SetStatus(TextStatus.Take);
        marina.SetStatus(TextStatus.Win);
        sveta.SetTimer(8);
        human.SetTimer(6);
        // Both timers run through this delay and the hat step's 1,800 ms, so at least 2,100 ms
        // pass before Phrases holds them.
        await tasks.Delay(300);
    }

    /// <summary>
    /// Has no waits, so everything here starts within one step; Дима's Pass follows the Take set in
    /// the first step.
    /// </summary>
    private static void Phrases(List<Avatar> a)
    {
        var (marina, oleg, sveta, dima, igor, human) = (a[0], a[1], a[2], a[3], a[4], a[5]);
        // Hold both timers where they are, so the picture settles with the rings part run down.
        FreezeTimer(sveta);
        FreezeTimer(human);
        dima.SetStatus(TextStatus.Pass);

        oleg.ShowPhraseByKey("phrase_101");
        igor.ShowPhraseByKey("phrase_104");
        human.ShowPhraseByKey("phrase_2");
        sveta.ShowReaction("emoji_3");
        marina.ShowReaction("phrase_106");
    }

    private static void FreezeTimer(Avatar avatar)
    {
        // Kills the tweens held under the ring, which stays as they last left it. An avatar with
        // no ring, or a ring with no scene, is passed over.
        if (avatar.RoleIndicator is { } ring)
            ring.Scene?.Tweens.Kill(ring);
    }
}

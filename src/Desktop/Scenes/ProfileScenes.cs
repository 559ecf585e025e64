/*
 * Shows the game's name, avatar and phrase popups, one scene for each, over a menu signed in to
 * the embedded backend. Every scene hands MenuScreensWorld.Build a callback that runs once the
 * account's services exist; it builds all three popups through ProfilePopups.Build and keeps them
 * in a captured local. The steps use that local without a null check, which holds because their
 * actions run only once sign-in, callback included, has finished. Only the phrase scene asks for a
 * visible seat as well.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace Durak.Desktop.Scenes;

/// <summary>The first run's name popup: no close button, a Cyrillic name typed, the caret in the field.</summary>
public sealed class NamePopupScene : IVisualScene
{
    public string Name => "name";

    public string Description => "the first run's name popup with a Cyrillic name typed, then the avatar popup";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        ProfilePopups? popups = null;
        var world = MenuScreensWorld.Build(context, "Профиль", ready => popups = ProfilePopups.Build(ready));
        world
            .Step("a fresh player is asked for a name, then an avatar", () =>
            {
                // The signed-in account may already hold a name and a portrait, so both are
                // blanked before the prompt starts.
                world.User!.Name = "";
                world.User.Avatar = "";
                // Not awaited: the prompt stays open for an answer, and this step has to end
                // before the next one can type into it.
                ProfilePrompt.AskNameAndAvatar(popups!.Name, popups.Avatar).Forget(context.Logger);
            })
            .Step("type a Cyrillic name, the caret at its end", () =>
            {
                popups!.Name.Input!.Content = "Алёша Попович";
                // Set after the text because it is taken from its length: 13 for this name, just
                // past the last letter.
                popups.Name.Input.CaretPosition = popups.Name.Input.Content.Length;
            });
    }
}

/// <summary>The avatar popup with the portraits the player may use, the stored one chosen.</summary>
public sealed class AvatarPopupScene : IVisualScene
{
    public string Name => "avatars";

    public string Description => "the avatar popup: the owned and free portraits, one chosen";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        ProfilePopups? popups = null;
        MenuScreensWorld.Build(context, "Профиль", world => popups = ProfilePopups.Build(world))
            .Step("show the avatar popup", () => popups!.Avatar.Show());
    }
}

/// <summary>The table's phrase popup on the emotions tab over the human's seat.</summary>
public sealed class PhrasePopupScene : IVisualScene
{
    public string Name => "phrases";

    public string Description => "the table's phrase and emotion popup (--tab phrases shows the phrases)";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        ProfilePopups? popups = null;
        MenuScreensWorld.Build(context, "За столом", world =>
            {
                // Set before the build, which serves the seat's avatar from this same profile and
                // then shows it.
                world.User!.Avatar = "avatar_1";
                popups = ProfilePopups.Build(world, withSeat: true);
            })
            .Step("show the phrase popup on the emotions tab", () =>
            {
                popups!.PhrasesTab(1).IsOn = true;
                popups.Phrases.Show();
            });
    }
}

/// <summary>The profile popups built and given their collaborators; the phrase popup speaks for a human seat.</summary>
public sealed class ProfilePopups
{
    private ProfilePopups(UINameInputPopup name, UIAvatarSelectorPopup avatar, UIPhraseSelectorPopup phrases)
    {
        Name = name;
        Avatar = avatar;
        Phrases = phrases;
    }

    public UINameInputPopup Name { get; }

    public UIAvatarSelectorPopup Avatar { get; }

    public UIPhraseSelectorPopup Phrases { get; }

    /// <summary>
    /// Finds a tab by its zero-based place among the children of Window/Tabs, so reordering the
    /// tabs changes what an index means; an index out of range throws.
    /// </summary>
    public Toggle PhrasesTab(int index) => Phrases.Object.Find("Window/Tabs")!.Children[index].GetComponent<Toggle>()!;

    public static ProfilePopups Build(MenuScreensWorld world, bool withSeat = false)
    {
        var context = world.Context;
        var art = world.Art;
        var seat = new SceneObject("HumanPlayer", world.Menu);
        // Made even when no seat is wanted, because it is registered for the served popups; its
        // Avatar is read only under withSeat, after SetScene has run.
        var player = seat.AddComponent<UIPlayer>();
        if (withSeat)
            Seat(world, player);

        var name = ProfileViews.BuildNamePopup(world.Menu, art);
        var avatar = ProfileViews.BuildAvatarPopup(world.Menu, art);
        var phrases = ProfileViews.BuildPhrasePopup(world.Menu, art);
        // The seat itself stays unwired: only its avatar shows, and the phrases popup speaks through it.
        var human = withSeat ? player.Avatar.Object : null;
        // Without a seat the first entry is null and OfType drops it, leaving the three popups;
        // with one, the avatar is served first.
        world.Serve(new[] { human, name.Object, avatar.Object, phrases.Object }.OfType<SceneObject>(), services => services.BindInstance(player));
        // Shown once it has its profile, as a seat is.
        human?.SetActive(true);
        return new ProfilePopups(name, avatar, phrases);
    }

    private static void Seat(MenuScreensWorld world, UIPlayer player)
    {
        var context = world.Context;
        Ui.Image(world.Menu, "Felt", 0, 0, 1920, 1080, context.Sprite("UI/table_felt"));
        var human = AvatarViews.Build(world.Menu, "HumanSeat", new Vector2(240, 930), context.Sprite, context.BoldFont, context.Font,
            useLeftPhrase: true, isControlledPlayer: true);
        // Kept hidden so that it is not enabled before Build has served it.
        human.Object.SetActive(false);
        player.SetScene(new SceneObject("Hand", player.Object).AddComponent<UIHand>(), human, null, null);
    }
}

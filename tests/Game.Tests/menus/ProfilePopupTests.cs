/*
 * Drives the name and avatar popups through a headless loop and checks what they show and what
 * they write to the user data. Every test builds a World of its own, in which both popups are
 * served with one UserData, and disposes it at the end. Scripted keys and text pass through the
 * pointer input when a frame runs, so a check on typed input has to come after that frame. Button
 * presses and field contents set straight from a test need no key.
 */
using Data.Shop;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.Menus;

public sealed class ProfilePopupTests
{
    /// <summary>The name and avatar popups on a headless loop, driven by keys typed as the window would.</summary>
    private sealed class World : IDisposable
    {
        public World(string name = "", string avatar = "")
        {
            // The order matters: scene, input and pointer all hang on this loop, and the canvas
            // and its popups need the scene.
            Loop = new VirtualLoop();
            Scene = new Scene(Loop.Loop);
            Input = new ScriptedInput().ClearAfterEachFrame(Loop.Loop);
            Pointer = new PointerInput(Scene, Input);
            Pointer.Attach(Loop.Loop);
            Kit = new MenuArtKit(Scene);
            User = new UserData { Name = name, Avatar = avatar };
            // Both popups are put on the canvas before Serve is called on it, so that the one call
            // reaches them and hands them the same User.
            Name = ProfileViews.BuildNamePopup(Kit.Canvas, Kit.Art);
            Avatar = ProfileViews.BuildAvatarPopup(Kit.Canvas, Kit.Art);
            // A catalogue that never arrives: the tests give the grid its keys themselves.
            Kit.World(Pointer).Fake(User).Fake(new ShopData(Server.Offline)).Serve(Kit.Canvas);
            Loop.RunFrame();
        }

        public VirtualLoop Loop { get; }
        public Scene Scene { get; }
        public ScriptedInput Input { get; }
        public PointerInput Pointer { get; }
        public MenuArtKit Kit { get; }
        public UserData User { get; }
        public UINameInputPopup Name { get; }
        public UIAvatarSelectorPopup Avatar { get; }

        /// <summary>
        /// Queues the text and runs one frame, so that the popups have seen it when the method
        /// returns. The input is cleared after the frame, so a later frame does not type it again.
        /// </summary>
        public void Type(string text)
        {
            Input.Type(text);
            Loop.RunFrame();
        }

        public void Key(Key key)
        {
            Input.PressKey(key);
            Loop.RunFrame();
        }

        public void Dispose() => Loop.Dispose();
    }

    [Fact]
    public void The_first_run_asks_a_name_then_an_avatar_neither_of_which_can_be_skipped()
    {
        using var w = new World();
        // The task is kept and not awaited: it waits for a name, and that can come only from the
        // keys this test sends further down.
        var asked = ProfilePrompt.AskNameAndAvatar(w.Name, w.Avatar);
        w.Loop.RunFrame();

        Assert.True(w.Name.IsShown);
        Assert.False(w.Name.CloseButtonShown);
        Assert.True(w.Name.Input!.IsFocused);
        w.Key(Key.Escape);
        Assert.True(w.Name.IsShown);

        // Three spaces are not a name, so Enter leaves the popup up and the prompt does not move
        // on to the avatar.
        w.Type("   ");
        w.Key(Key.Enter);
        Assert.True(w.Name.IsShown);
        Assert.False(w.Avatar.IsShown);

        // Drops the spaces typed above, which would otherwise stand before the name, and puts the
        // focus back so that the field gets the keys.
        w.Name.Input.Content = "";
        w.Name.Input.Focus();
        w.Type("Алёша");
        w.Key(Key.Enter);
        w.Loop.RunFrame();

        Assert.Equal("Алёша", w.User.Name);
        Assert.False(w.Name.IsShown);
        // The prompt's task ends with the avatar popup open: it does not wait for an avatar to be
        // chosen.
        Assert.True(asked.IsCompleted);
        Assert.True(w.Avatar.IsShown);
        Assert.False(w.Avatar.CloseButtonShown);
    }

    // The device may know no name while the account's is still on its way (a reinstall): the prompt waits for it,
    // but not for ever on a backend that does not answer.
    [Theory]
    [InlineData("arrives", 800, false)]
    [InlineData("none on the account", 800, true)]
    [InlineData("never answered", -1, true)]
    public void The_name_popup_waits_for_the_accounts_name_before_asking(string account, double answerMs, bool asked)
    {
        using var w = new World();
        // The test completes this read by hand, which lets it choose when the account answers;
        // with -1 it stays pending to the end.
        var read = new TaskCompletionSource();
        w.User.ProfileRead = read.Task;
        var prompt = ProfilePrompt.AskNameAndAvatar(w.Name, w.Avatar);
        w.Loop.Advance(100);
        Assert.False(w.Name.IsShown);

        if (answerMs >= 0)
        {
            w.Loop.Advance(answerMs);
            // The name is set before the read completes, because the prompt goes on from that
            // completion and looks at the name then.
            if (account == "arrives")
                w.User.Name = "Даша";
            read.SetResult();
        }

        // Outlasts the prompt's own time limit. In the row that never answers, 100 + 3500 = 3600
        // ms have gone by here and the popup must be up.
        w.Loop.Advance(3500);
        Assert.Equal(asked, w.Name.IsShown);
        // When the name arrived there is nothing to ask and the prompt is over; otherwise it still
        // waits on the open popup.
        Assert.Equal(!asked, prompt.IsCompleted);
    }

    /// <summary>
    /// The third row holds two invisible direction marks: the string has a length of 2, yet no
    /// visible name is in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("\u200E\u202E")]
    public void A_name_that_would_be_stored_empty_is_refused_and_the_popup_stays(string typed)
    {
        using var w = new World(name: "Старое");
        w.Name.Show();
        w.Name.Input!.Content = typed;

        w.Name.Object.Find("Window/Ok")!.GetComponent<Button>()!.Press();

        Assert.True(w.Name.IsShown);
        Assert.Equal("Старое", w.User.Name);
        // The popup says why, until the player types again.
        Assert.Equal(UINameInputPopup.EMPTY_NAME, w.Name.Message);
        // Changing the content is enough to clear the message; OK need not be pressed again.
        w.Name.Input.Content = "Иван";
        Assert.Equal("", w.Name.Message);
    }

    [Fact]
    public void The_field_takes_no_more_than_the_backend_stores()
    {
        using var w = new World();
        w.Name.Show(false);

        // Six characters over the limit are typed, so the stored length shows that the surplus was
        // dropped and the name not refused.
        w.Type(new string('Ж', ProfileName.MAX_LENGTH + 6));
        w.Key(Key.Enter);

        Assert.Equal(ProfileName.MAX_LENGTH, w.User.Name.Length);
        // Cleaning the stored name again changes nothing, so the field and the cleaning rule agree
        // on what a valid name is.
        Assert.Equal(ProfileName.Clean(w.User.Name), w.User.Name);
    }

    [Fact]
    public void The_opened_field_takes_editing_keys_before_anything_is_typed()
    {
        using var w = new World(name: "Иванов");
        w.Name.Show();

        // No click or typing comes first, so the caret must start at the end of the text: "Иванов"
        // less two letters is "Иван", and "а" makes "Ивана".
        w.Key(Key.Backspace);
        w.Key(Key.Backspace);
        w.Type("а");

        Assert.Equal("Ивана", w.Name.Input!.Content);
    }

    /// <summary>
    /// The ring is field, OK, close and back to the field, so three Tabs return to the start.
    /// </summary>
    [Fact]
    public void Tab_moves_the_focus_from_the_field_to_the_buttons_and_only_the_field_shows_a_caret()
    {
        using var w = new World(name: "Иван");
        w.Name.Show();
        var keys = w.Name.Object.GetComponent<PopupKeys>()!;
        var ok = w.Name.Object.Find("Window/Ok")!.GetComponent<Button>()!;
        var close = w.Name.Object.Find("Window/Close")!.GetComponent<Button>()!;
        Assert.True(w.Name.Input!.IsFocused);

        w.Key(Key.Tab);
        Assert.Same(ok, keys.Focused);
        Assert.False(w.Name.Input.IsFocused);
        Assert.True(ok.Object.Find("FocusFrame")!.ActiveSelf);

        w.Key(Key.Tab);
        Assert.Same(close, keys.Focused);
        w.Key(Key.Tab);
        Assert.True(w.Name.Input.IsFocused);

        // Enter on the focused close button closes without saving.
        w.Key(Key.Tab);
        w.Key(Key.Tab);
        // Setting the content in code leaves the focus on the close button, and gives the popup an
        // unsaved name to throw away on Enter.
        w.Name.Input.Content = "Пётр";
        w.Key(Key.Enter);
        Assert.False(w.Name.IsShown);
        Assert.Equal("Иван", w.User.Name);
    }

    [Fact]
    public void Esc_closes_the_topmost_popup_only()
    {
        using var w = new World(name: "Иван", avatar: "avatar_1");
        w.Name.Show();
        // Shown after the name popup, the avatar popup lies on top and takes the first Esc.
        w.Avatar.Show();
        w.Loop.RunFrame();

        w.Key(Key.Escape);
        Assert.False(w.Avatar.IsShown);
        Assert.True(w.Name.IsShown);

        w.Key(Key.Escape);
        Assert.False(w.Name.IsShown);
        Assert.Equal(("Иван", "avatar_1"), (w.User.Name, w.User.Avatar));
    }

    /// <summary>
    /// A key that is in the list is marked at its index, so "a3" gives 2. One that is missing or
    /// empty falls back to index 0, and OK then stores "a1".
    /// </summary>
    [Theory]
    [InlineData("a1", 0, "a1")]
    [InlineData("a3", 2, "a3")]
    [InlineData("not_owned", 0, "a1")]
    [InlineData("", 0, "a1")]
    public void The_avatar_popup_marks_the_stored_avatar_or_else_the_first_and_ok_stores_it(string stored, int marked, string saved)
    {
        using var w = new World(name: "Иван", avatar: stored);
        w.Avatar.Show();
        w.Avatar.Set(["a1", "a2", "a3"]);

        var grid = w.Avatar.Grid!;
        // The chosen cell is the one whose button cannot be pressed. Comparing with a one-item
        // list also proves that no second cell is marked.
        Assert.Equal([marked], Enumerable.Range(0, 3).Where(i => !grid.Buttons[i].Interactable));
        Assert.Equal([marked], Enumerable.Range(0, 3).Where(i => grid.Cells[i].Selected));

        w.Avatar.Object.Find("Window/Ok")!.GetComponent<Button>()!.Press();
        Assert.Equal(saved, w.User.Avatar);
        Assert.False(w.Avatar.IsShown);
    }

    [Fact]
    public void Cells_are_reused_a_click_chooses_and_closing_keeps_the_stored_avatar()
    {
        using var w = new World(name: "Иван", avatar: "a1");
        w.Avatar.Show();
        w.Avatar.Set(["a1", "a2", "a3"]);
        var grid = w.Avatar.Grid!;

        grid.Buttons[1].Press();
        Assert.Equal("a2", w.Avatar.SelectedAvatar);
        // Choosing index 1 locks its button and frees index 0, which was locked as the stored
        // avatar.
        Assert.Equal([true, false, true], grid.Buttons.Select(b => b.Interactable));
        w.Avatar.Close();
        Assert.Equal("a1", w.User.Avatar);

        w.Avatar.Show();
        w.Avatar.Set(["a1", "a2"]);
        // Two keys after three leave the third cell in the list but inactive, so a cell count is
        // not a count of avatars on offer.
        Assert.Equal(3, grid.Cells.Count);
        Assert.False(grid.Cells[2].Object.ActiveSelf);
        // Opening again starts from the stored avatar; the "a2" chosen before closing is
        // forgotten.
        Assert.Equal("a1", w.Avatar.SelectedAvatar);
    }
}

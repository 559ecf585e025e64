/*
 * Checks how a picture component loads sprites by key: which request ends up on screen, and when
 * the sprites it holds are released. Fixture puts the component on a canvas and serves it with a
 * fake loader through TestWorld. The tests ask for keys, finish or fail the loads by hand and step
 * the virtual loop, then compare the sprite, the key and the loader's lists of requested and still
 * held keys.
 */
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Tests.Common;

public class UIImageAddresablesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_asked_for_last_wins_whichever_load_finishes_first(bool olderFinishesLast)
    {
        using var f = new Fixture();
        // The loader is not Immediate here, so both loads stay pending and the test alone decides
        // which finishes first.
        var a = f.Picture.Load("avatar_1");
        var b = f.Picture.Load("avatar_2");

        // With true, avatar_2 arrives and gets a frame before avatar_1 turns up late and must be
        // dropped; with false, avatar_1 arrives first but is already outdated.
        if (olderFinishesLast)
        {
            f.Loader.Finish("avatar_2");
            f.Loop.RunFrame();
            f.Loader.Finish("avatar_1");
        }
        else
        {
            f.Loader.Finish("avatar_1");
            f.Loop.RunFrame();
            f.Loader.Finish("avatar_2");
        }

        f.Loop.RunFrame();
        // The overtaken request has to complete successfully too, so a caller awaiting it is
        // neither left hanging nor handed an exception.
        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
        Assert.Equal("avatar_2", f.Image.Sprite?.Name);
        Assert.Equal("avatar_2", f.Picture.Key);
        Assert.Equal(["avatar_2"], f.Loader.Held);
    }

    [Fact]
    public void The_shown_picture_is_released_once_the_next_one_is_shown_and_not_before()
    {
        using var f = new Fixture();
        // Immediate puts the first picture on screen within a frame; switching it off afterwards
        // keeps the later loads pending until Finish is called.
        f.Loader.Immediate = true;
        f.Picture.Load("avatar_1").Forget();
        f.Loop.RunFrame();
        f.Loader.Immediate = false;

        f.Picture.Load("avatar_2").Forget();
        f.Loop.RunFrame();
        Assert.Equal("avatar_1", f.Image.Sprite?.Name);
        Assert.Equal(["avatar_1"], f.Loader.Held);

        // A third request before the second has loaded: the first stays on screen, and held, until the third is shown.
        f.Picture.Load("avatar_3").Forget();
        f.Loader.Finish("avatar_2");
        f.Loop.RunFrame();
        Assert.Equal("avatar_1", f.Image.Sprite?.Name);
        // avatar_2 finished after avatar_3 was asked for, so its handle is let go without ever
        // being shown, while avatar_1 stays held.
        Assert.Equal(["avatar_1"], f.Loader.Held);

        f.Loader.Finish("avatar_3");
        f.Loop.RunFrame();
        Assert.Equal("avatar_3", f.Image.Sprite?.Name);
        Assert.Equal(["avatar_3"], f.Loader.Held);
        // Covers the replaced, the overtaken and the shown handle alike: a handle may be released
        // once at most.
        Assert.All(f.Loader.Handles, h => Assert.True(h.Releases <= 1));
    }

    [Fact]
    public void Asking_again_for_the_current_key_loads_nothing()
    {
        using var f = new Fixture();
        f.Loader.Immediate = true;
        f.Picture.Load("emoji_3").Forget();
        f.Loop.RunFrame();

        var again = f.Picture.Load("emoji_3");

        // No frame runs between the request and this check, so the repeated request must return an
        // already completed task.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(["emoji_3"], f.Loader.Requests);
        Assert.Equal(["emoji_3"], f.Loader.Held);
    }

    [Fact]
    public void A_failed_load_keeps_the_previous_picture_and_the_failed_key_is_not_retried()
    {
        using var f = new Fixture();
        f.Loader.Immediate = true;
        f.Picture.Load("avatar_1").Forget();
        f.Loop.RunFrame();
        f.Loader.Immediate = false;

        var failing = f.Picture.Load("avatar_missing");
        f.Loader.Fail("avatar_missing");
        f.Loop.RunFrame();
        // The failed key is asked for a second time, yet Requests below lists it once: the failed
        // key still counts as the current one.
        f.Picture.Load("avatar_missing").Forget();

        Assert.True(failing.IsCompletedSuccessfully);
        Assert.Equal("avatar_1", f.Image.Sprite?.Name);
        Assert.Equal(["avatar_1"], f.Loader.Held);
        Assert.Equal(["avatar_1", "avatar_missing"], f.Loader.Requests);
    }

    [Fact]
    public void The_image_keeps_its_height_and_takes_the_pictures_shape()
    {
        using var f = new Fixture();
        f.Loader.Immediate = true;
        // Height stays at the fixture's 80 and the width follows the sprite's ratio: 300 / 150 =
        // 2, so 80 * 2 = 160 instead of the initial 50.
        f.Loader.Sizes["shop_wide"] = (300, 150);

        f.Picture.Load("shop_wide").Forget();
        f.Loop.RunFrame();

        Assert.Equal(80, f.Image.RectTransform.Height, 3);
        Assert.Equal(160, f.Image.RectTransform.Width, 3);
    }

    [Fact]
    public void A_destroyed_image_releases_its_picture()
    {
        using var f = new Fixture();
        f.Loader.Immediate = true;
        f.Picture.Load("avatar_1").Forget();
        f.Loop.RunFrame();

        f.Picture.Object.Destroy();
        f.Loop.RunFrame();

        Assert.Empty(f.Loader.Held);
    }

    // A parent constructed before its picture (a user bar showing the profile's portrait) asks for a picture the
    // installers have not reached yet: only the last key asked for loads, once the loader arrives.
    [Fact]
    public void A_picture_asked_for_before_its_loader_arrives_loads_the_last_key_once_served()
    {
        using var f = new Fixture(served: false);
        f.Loader.Immediate = true;
        var first = f.Picture.Load("avatar_1");
        var last = f.Picture.Load("avatar_2");
        f.Loop.RunFrame();
        // Without a loader the requests can only be remembered, so a frame passes and no sprite
        // appears.
        Assert.Null(f.Image.Sprite);

        f.Serve();
        f.Loop.RunFrame();

        // Both tasks finish after serving, although only avatar_2 ever reached the loader.
        Assert.True(first.IsCompletedSuccessfully && last.IsCompletedSuccessfully);
        Assert.Equal(("avatar_2", "avatar_2"), (f.Picture.Key, f.Image.Sprite?.Name));
        Assert.Equal(["avatar_2"], f.Loader.Requests);
    }

    private sealed class Fixture : IDisposable
    {
        private readonly Scene _scene;

        /// <summary>
        /// The loop must exist before the scene that runs on it, and Picture must be set before
        /// Serve, which hands over Picture.Object. Passing false leaves the component without a
        /// loader until the test calls Serve itself.
        /// </summary>
        public Fixture(bool served = true)
        {
            Loop = new VirtualLoop();
            _scene = new Scene(Loop.Loop);
            var canvas = Canvas.Create(_scene, "Canvas").Object;
            var obj = new SceneObject("Picture", canvas);
            Image = obj.AddComponent<Image>();
            Image.RectTransform.SizeDelta = new System.Numerics.Vector2(50, 80);
            Picture = obj.AddComponent<UIImageAddresables>();
            if (served)
                Serve();
            Loop.RunFrame();
        }

        public void Serve() => new TestWorld(_scene).Fake<ISpriteLoader>(Loader).Serve(Picture.Object);

        public VirtualLoop Loop { get; }
        public FakeSpriteLoader Loader { get; } = new();
        public Image Image { get; }
        public UIImageAddresables Picture { get; }

        public void Dispose() => Loop.Dispose();
    }
}

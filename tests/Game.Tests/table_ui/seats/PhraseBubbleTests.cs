/*
 * Checks the speech bubble beside an avatar, which shows either a phrase as text or an emotion as
 * a picture. Requests go in through the avatar, time is moved by hand on the virtual loop, and the
 * bubble's activity, opacity and contents are read back. A bubble stays about three seconds and
 * then fades out, and many of the tests cut into that span with a second request, a late picture
 * or a hidden object. For late pictures the fixture's loader is told to hold its requests until
 * the test finishes them.
 */
using System.Numerics;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Seats;

public class PhraseBubbleTests
{
    [Fact]
    public void A_phrase_fades_in_at_once_and_hides_three_seconds_later()
    {
        using var f = new SeatFixture();

        f.Avatar.ShowPhraseByKey("phrase_103");
        // Checked before any frame has run: the bubble becomes active within the call, and only
        // its opacity takes time.
        Assert.True(f.BubbleShown);
        f.Advance(250);
        Assert.Equal(1, f.Group.Alpha);
        Assert.Equal("Спасибо", f.Phrase.Text!.Content);
        Assert.True(f.Phrase.Text.Object.ActiveSelf);
        Assert.False(f.Phrase.Image!.Object.ActiveSelf);

        // This reaches 3,050 ms, when the bubble is still active; at 3,350 ms the fade-out has
        // finished and the object is switched off.
        f.Advance(2_800);
        Assert.True(f.BubbleShown);
        f.Advance(300);
        Assert.False(f.BubbleShown);
        Assert.Equal(0, f.Group.Alpha);
    }

    [Fact]
    public void A_second_phrase_replaces_the_first_and_hides_three_seconds_after_itself()
    {
        using var f = new SeatFixture();
        f.Avatar.ShowPhraseByKey("phrase_1");
        f.Advance(2_000);

        f.Avatar.ShowPhraseByKey("phrase_2");
        Assert.Equal("Привет", f.Phrase.Text!.Content);
        // Now 3,400 ms after the first phrase and 1,400 ms after the second. The first phrase's
        // timer would have hidden the bubble by this point had it not been replaced.
        f.Advance(1_400);
        Assert.True(f.BubbleShown);
        Assert.Equal(1, f.Group.Alpha);
        f.Advance(1_400);
        Assert.True(f.BubbleShown);
        // This makes 3,200 ms since the second phrase, counted from its own start.
        f.Advance(400);
        Assert.False(f.BubbleShown);
    }

    [Fact]
    public void A_phrase_asked_for_during_the_fade_out_stays_up()
    {
        using var f = new SeatFixture();
        f.Avatar.ShowPhraseByKey("phrase_1");
        // At 3,100 ms the fade-out is under way, which the range on the opacity confirms before
        // the next phrase is asked for.
        f.Advance(3_100);
        Assert.InRange(f.Group.Alpha, 0.01f, 0.99f);

        f.Avatar.ShowPhraseByKey("phrase_107");
        f.Advance(2_000);

        // The unfinished fade-out must neither switch the bubble off nor leave it half
        // transparent.
        Assert.True(f.BubbleShown);
        Assert.Equal(1, f.Group.Alpha);
        Assert.Equal("Круто!", f.Phrase.Text!.Content);
    }

    [Fact]
    public void An_emotion_shows_only_once_its_picture_has_loaded()
    {
        using var f = new SeatFixture();
        // With Immediate off, a picture arrives when Finish is called for its key, which lets the
        // test look at the bubble while it loads.
        f.Loader.Immediate = false;

        f.Avatar.ShowEmojiByKey("emoji_4");
        f.Advance(1_000);
        Assert.False(f.BubbleShown);

        f.Loader.Finish("emoji_4");
        f.Advance(300);
        Assert.True(f.BubbleShown);
        Assert.Equal("emoji_4", f.Phrase.Image!.Image!.Sprite?.Name);
        Assert.True(f.Phrase.Image.Object.ActiveSelf);
        Assert.False(f.Phrase.Text!.Object.ActiveSelf);
        // The background is a square for an emotion, where a phrase gets a fixed height and a
        // width taken from its text.
        Assert.Equal(new Vector2(SeatFixture.EMOJI_BACK_SIZE, SeatFixture.EMOJI_BACK_SIZE), f.Phrase.Background!.RectTransform.Size);
        Assert.Same(f.Left, f.Phrase.Background.Sprite);

        f.Advance(3_000);
        Assert.False(f.BubbleShown);
    }

    [Fact]
    public void A_phrase_asked_for_while_an_emotion_loads_is_the_only_thing_shown()
    {
        using var f = new SeatFixture();
        f.Loader.Immediate = false;
        f.Avatar.ShowEmojiByKey("emoji_9");
        f.Advance(100);

        f.Avatar.ShowPhraseByKey("phrase_105");
        f.Advance(1_000);
        // The picture arrives after the phrase has taken over, so it must not replace the text or
        // bring the image back.
        f.Loader.Finish("emoji_9");
        f.Advance(300);

        Assert.True(f.BubbleShown);
        Assert.True(f.Phrase.Text!.Object.ActiveSelf);
        Assert.False(f.Phrase.Image!.Object.ActiveSelf);
        Assert.Equal("Упс..!", f.Phrase.Text.Content);
        // The phrase's own timer runs: 3 s after it, not after the late picture.
        f.Advance(2_000);
        // By now 3,300 ms have passed since the phrase but only 2,300 since the picture, so a
        // timer restarted by the picture would still show the bubble.
        Assert.False(f.BubbleShown);
    }

    // Text widths come from the headless font: each character is half the font size (40) wide.
    [Theory]
    [InlineData("phrase_107", true, 200f)]
    [InlineData("phrase_104", false, 11 * 20 + SeatFixture.SHIFT)]
    [InlineData("phrase_106", true, 200f)]
    public void The_bubble_points_to_its_side_and_is_as_wide_as_its_text(string key, bool left, float width)
    {
        // "Круто!" needs 6 × 20 + 40 = 160 and stays at 200, while eleven characters give 260. The
        // two-line phrase is measured by its longer line: 7 × 20 + 40 = 180, so it also stays at
        // 200.
        using var f = new SeatFixture(useLeftPhrase: left);

        f.Avatar.ShowPhraseByKey(key);

        var background = f.Phrase.Background!;
        Assert.Same(left ? f.Left : f.Right, background.Sprite);
        // The pivot lies on the side the bubble points to, so that edge stays in place when the
        // width changes.
        Assert.Equal(left ? Vector2.Zero : new Vector2(1, 0), background.RectTransform.Pivot);
        Assert.Equal(new Vector2(width, SeatFixture.TEXT_BACK_HEIGHT), background.RectTransform.Size);
    }

    [Fact]
    public void Two_line_phrases_break_where_the_table_says()
    {
        using var f = new SeatFixture();

        f.Avatar.ShowPhraseByKey("phrase_106");

        // The break is part of the phrase itself, so it has to survive into the plain text and
        // yield two laid-out lines.
        Assert.Equal("Хорошо\nсыграно", f.Phrase.Text!.PlainText);
        Assert.Equal(2, f.Phrase.Text.Lines.Count);
        Assert.Equal(12, InGamePhrase.Phrases.Count);
    }

    /// <summary>
    /// free_emoji_1 shows that "emoji" may stand anywhere in the key and not just at its start.
    /// </summary>
    [Theory]
    [InlineData("emoji_12", true)]
    [InlineData("free_emoji_1", true)]
    [InlineData("phrase_110", false)]
    public void A_reaction_key_with_emoji_in_it_is_an_emotion_and_any_other_a_phrase(string key, bool emotion)
    {
        using var f = new SeatFixture();

        f.Avatar.ShowReaction(key);
        f.Advance(300);

        Assert.True(f.BubbleShown);
        Assert.Equal(emotion, f.Phrase.Image!.Object.ActiveSelf);
        Assert.Equal(!emotion, f.Phrase.Text!.Object.ActiveSelf);
        // A phrase must not ask the loader for anything.
        Assert.Equal(emotion ? [key] : [], f.Loader.Requests);
    }

    [Fact]
    public void Hiding_the_bubble_stops_it_and_it_stays_hidden()
    {
        using var f = new SeatFixture();
        f.Avatar.ShowPhraseByKey("phrase_108");
        f.Advance(500);

        f.Phrase.Object.SetActive(false);
        f.Advance(5_000);

        Assert.False(f.BubbleShown);
        // No task may be left waiting: the timer and the fade are cancelled, not just without
        // visible effect.
        Assert.Null(f.Loop.Loop.Tasks.NextDueMs);
    }
}

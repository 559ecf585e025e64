using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Engine.Tests.UI;

// The headless font draws every character at half the size wide and lines 1.2 sizes apart:
// at size 20 a character is 10 wide and a line 24 high.
public sealed class TextLayoutTests
{
    private static (Scene Scene, Text Label) Label(float width, float height, string content, bool wrap = true, float minSize = 0)
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene, "ui");
        var label = new SceneObject("label", canvas.Object).AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(width, height);
        label.FontSize = 20;
        label.WordWrap = wrap;
        label.MinFontSize = minSize;
        label.Content = content;
        return (scene, label);
    }

    private static string Shown(Text label) => string.Join("|", label.DrawnLines.Select(l => string.Concat(l.Select(r => r.Text))));

    public static TheoryData<string, float, string> Breaks => new()
    {
        // content, rectangle width → lines joined by "|"
        { "Горсть монет", 200, "Горсть монет" },
        { "abcde fghij", 110, "abcde fghij" },
        { "Пригоршня кристаллов", 120, "Пригоршня|кристаллов" },
        { "Пригоршня кристаллов", 195, "Пригоршня|кристаллов" },
        { "a bb ccc dddd", 60, "a bb|ccc|dddd" },
        { "a    b", 30, "a|b" },
        { "Сверхдлинноеслово", 50, "Сверхдлинноеслово" },
        { "a Сверхдлинное b", 50, "a|Сверхдлинное|b" },
        { "ab\ncd ef", 30, "ab|cd|ef" },
        { "ставка 15\u00a0000 монет", 110, "ставка|15\u00a0000|монет" },
        { "", 100, "" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Wrapping_breaks_at_spaces_only_where_the_next_word_would_overflow(string content, float width, string expected)
    {
        var (_, label) = Label(width, 500, content);
        Assert.Equal(expected, Shown(label));
        Assert.Equal(20f, label.DrawnFontSize);
    }

    [Fact]
    public void Wrapped_lines_follow_the_rectangle_when_it_changes_width()
    {
        var (_, label) = Label(200, 500, "Пригоршня кристаллов");
        Assert.Equal("Пригоршня кристаллов", Shown(label));
        label.RectTransform.SizeDelta = new Vector2(120, 500);
        Assert.Equal("Пригоршня|кристаллов", Shown(label));
        label.RectTransform.SizeDelta = new Vector2(200, 500);
        Assert.Equal("Пригоршня кристаллов", Shown(label));
    }

    public static TheoryData<string, float, float, bool, float, float, string> Fits => new()
    {
        // content, rectangle, wrapping, smallest size → drawn size and lines
        { "Горсть монет", 200, 48, true, 10, 20, "Горсть монет" },
        // Two lines fit the height at the normal size: wrapped, not shrunk.
        { "Пригоршня кристаллов", 120, 48, true, 10, 20, "Пригоршня|кристаллов" },
        // One line's height only: shrunk until the whole name fits one line (10 per character at most 8).
        { "Пригоршня кристаллов", 160, 24, true, 10, 16, "Пригоршня кристаллов" },
        // Two lines do not fit the width at 20; at 18 (9 per character) they do.
        { "Пригоршня кристаллов", 90, 48, true, 10, 18, "Пригоршня|кристаллов" },
        // Nothing fits even at the smallest size: drawn at that size.
        { "Сверхдлинноеслово", 50, 48, true, 10, 10, "Сверхдлинноеслово" },
        // Without best fit the size stays and the text overflows.
        { "Сверхдлинноеслово", 50, 48, true, 0, 20, "Сверхдлинноеслово" },
        // Without wrapping best fit shrinks the one line to the width.
        { "Горсть монет", 96, 48, false, 4, 16, "Горсть монет" },
        { "", 10, 10, true, 10, 20, "" },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Best_fit_wraps_at_the_normal_size_first_and_shrinks_only_when_the_lines_still_overflow(
        string content, float width, float height, bool wrap, float minSize, float size, string expected)
    {
        var (_, label) = Label(width, height, content, wrap, minSize);
        Assert.Equal(size, label.DrawnFontSize);
        Assert.Equal(expected, Shown(label));
        Assert.Equal(20f, label.FontSize);
    }

    [Fact]
    public void Shrunk_label_draws_at_its_fitted_size_and_grows_back_for_a_shorter_text()
    {
        var (scene, label) = Label(160, 24, "Пригоршня кристаллов", minSize: 10);
        var backend = new RecordingBackend();
        new SceneRenderer(scene, backend).Draw();
        var call = Assert.Single(backend.Calls, c => c.Kind == DrawKind.Text);
        Assert.Equal(16f, call.Size);
        Assert.Equal(1.2 * 16, label.PreferredHeight, 3);

        label.Content = "Горсть";
        Assert.Equal(20f, label.DrawnFontSize);
        new SceneRenderer(scene, backend).Draw();
        Assert.Equal(20f, Assert.Single(backend.Calls, c => c.Kind == DrawKind.Text).Size);
    }

    [Fact]
    public void A_label_made_outside_the_scene_wraps_anew_with_the_scenes_font_once_placed()
    {
        var (scene, _) = Label(10, 10, "");
        scene.DefaultFont = new MonospaceFont(advance: 1f);
        var made = new SceneObject("made");
        var label = made.AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(200, 500);
        label.FontSize = 20;
        label.WordWrap = true;
        label.Content = "Пригоршня кристаллов";
        Assert.Equal("Пригоршня кристаллов", Shown(label));

        // At 20 a character is now 20 wide: ten to a line.
        made.SetParent(scene.Roots[0]);
        Assert.Equal("Пригоршня|кристаллов", Shown(label));
    }
}

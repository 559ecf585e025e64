/*
 * Checks colour markup from parsing to drawing. The table-driven test compares the runs from
 * RichText.Parse with a compact text form, and the label tests check that measuring, wrapping and
 * drawing work on the visible characters while the colours survive.
 */
using Durak.Engine.Rendering;
using Durak.Engine.UI;

namespace Durak.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Colours nest, so closing the inner one returns to the outer, and an unclosed one lasts to
    /// the end. Bold and italic tags vanish without splitting the run, while an unknown colour or a
    /// stray closing tag stays as text. Empty input gives no runs, hence an empty expectation.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // input → runs as "text|colour" joined by ";" (colour "-" means the label's own)
        { "plain", "plain|-" },
        { "Ставка <color=yellow>3 000</color> монет", "Ставка |-;3 000|#FFEB04FF; монет|-" },
        { "<color=#FF0000>red</color>", "red|#FF0000FF" },
        { "<color=#00FF0080>half</color>", "half|#00FF0080" },
        { "<color=red>a<color=blue>b</color>c</color>d", "a|#FF0000FF;b|#0000FFFF;c|#FF0000FF;d|-" },
        { "<color=green>to the end", "to the end|#00FF00FF" },
        { "<b>bold</b> <i>it</i>", "bold it|-" },
        { "<color=nope>x</color>", "<color=nope>x</color>|-" },
        { "<color=red", "<color=red|-" },
        { "stray</color>", "stray</color>|-" },
        { "a < b > c", "a < b > c|-" },
        { "<<color=red>x", "<|-;x|#FF0000FF" },
        { "<color=#12>x", "<color=#12>x|-" },
        { "<>", "<>|-" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_splits_into_coloured_runs_and_malformed_tags_stay_literal(string input, string expected)
    {
        var runs = RichText.Parse(input);
        Assert.Equal(expected, string.Join(";", runs.Select(r => $"{r.Text}|{(r.Color is { } c ? c.ToString() : "-")}")));
    }

    [Fact]
    public void Label_measures_the_text_as_seen_and_names_match_hex_colours()
    {
        // Tags take no width: the widest visible line is "abcd", 4 × 10 = 40, and each line is 1.2
        // × 20 = 24 high.
        var label = new Text { FontSize = 20, Content = "ab<color=red>cd</color>\nxyz" };
        // Monospace: half the size per character.
        Assert.Equal(40f, label.PreferredWidth);
        Assert.Equal(2 * 24f, label.PreferredHeight);
        Assert.Equal("abcd\nxyz", label.PlainText);
        Assert.True(Color.TryParseHex("#FFEB04", out var yellow));
        Assert.True(RichText.TryParseColor("yellow", out var named));
        Assert.Equal(yellow.ToString(), named.ToString());
    }

    [Fact]
    public void Wrapped_label_breaks_between_words_keeping_colours_and_draws_each_line_lower()
    {
        var scene = new Durak.Engine.Scenes.Scene();
        var canvas = Canvas.Create(scene, "ui");
        var label = new Durak.Engine.Scenes.SceneObject("label", canvas.Object).AddComponent<Text>();
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(100, 100);
        label.FontSize = 20;
        label.WordWrap = true;
        // Ten characters fit a line of 100 at 10 per character.
        label.Content = "Ход <color=red>вам</color> начался сейчас";

        var lines = label.DrawnLines.Select(l => string.Join("+", l.Select(r => r.Text))).ToArray();
        // "Ход вам" takes 7 characters and adding "начался" would make 15, so the line breaks
        // there and the space at the break is dropped.
        Assert.Equal(["Ход +вам", "начался", "сейчас"], lines);
        Assert.Equal(3 * 24f, label.PreferredHeight);

        var backend = new RecordingBackend();
        new SceneRenderer(scene, backend).Draw();
        // The two runs of the first line share one Y, hence Distinct. The 100-high label centred
        // in 1080 starts at 540 - 50 = 490.
        var tops = backend.Calls.Select(c => c.Origin.Y).Distinct().ToArray();
        Assert.Equal([490f, 514f, 538f], tops);
        Assert.Equal(Color.Red, backend.Calls[1].Color);
    }
}

/*
 * Checks the game's own reading of TrueType metrics against Raylib's rasteriser, the text
 * measuring built on it, the choice of atlas size and the refusal of broken files. TrueTypeMetrics
 * works in ems, so results are scaled to pixels before they are compared.
 */
using Durak.Engine.Raylib.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Desktop.Tests;

public sealed unsafe class FontMetricsTests
{
    private static readonly byte[] Regular = File.ReadAllBytes(Resources.Font("DejaVuSans"));

    [Theory]
    [InlineData("DejaVuSans")]
    [InlineData("DejaVuSans-Bold")]
    public void Advances_match_what_the_rasteriser_lays_out_for_every_baked_character(string name)
    {
        var file = File.ReadAllBytes(Resources.Font(name));
        var metrics = TrueTypeMetrics.Read(file, Codepoints.Default);
        // Characters the font lacks are dropped first, so that glyphs[i] and codepoints[i]
        // describe the same character below.
        var codepoints = Codepoints.Default.Where(metrics.HasGlyph).ToArray();
        const int pixels = 200;

        // Raylib (stb_truetype) sizes a font by ascender-to-descender height and truncates each advance.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        GlyphInfo* glyphs;
        // The arrays need pinning just for this call; the glyph array it returns is native memory
        // and must be freed by hand with the same count.
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, pixels, wanted, codepoints.Length, FontType.Default);
        try
        {
            // The pixel size spans the whole extent, not one em: an extent of 1.25 em would make
            // an em 160 pixels.
            var perEm = pixels / metrics.ExtentEm;
            for (var i = 0; i < codepoints.Length; i++)
            {
                // Raylib gives the no-break space no advance; the font gives it a space's, as drawn here.
                if (codepoints[i] == 0xA0)
                    continue;
                var ours = metrics.AdvanceEm(codepoints[i]) * perEm;
                // Truncation leaves Raylib's advance up to one pixel below ours and never above;
                // the extra 0.01 absorbs float error.
                Assert.True(glyphs[i].AdvanceX - ours is > -1.01f and < 0.01f, $"U+{codepoints[i]:X4}: raylib {glyphs[i].AdvanceX}, ours {ours}");
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [Fact]
    public void The_font_covers_Russian_text_and_its_typography()
    {
        var metrics = TrueTypeMetrics.Read(Regular, Codepoints.Default);

        foreach (var c in "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя№«»—…₽♠♣♥♦")
            Assert.True(metrics.HasGlyph(c), $"'{c}' is missing");
        // A Chinese ideograph the font lacks, to show that HasGlyph can also say no.
        Assert.False(metrics.HasGlyph(0x4E00));
        Assert.Equal(2048, metrics.UnitsPerEm);
        Assert.True(metrics.LineHeightEm >= metrics.ExtentEm);
    }

    [Fact]
    public void Text_measures_additively_and_in_proportion_to_size_with_unknown_characters_as_question_marks()
    {
        using var font = new RaylibFont("regular", Regular);

        var whole = font.Measure("Дурак 1 500 ₽", 40);
        var parts = font.Measure("Дурак ", 40).X + font.Measure("1 500 ₽", 40).X;
        // Adding up the parts works only while no kerning is applied across the split.
        Assert.Equal(parts, whole.X, 3);
        Assert.Equal(whole.X * 2, font.Measure("Дурак 1 500 ₽", 80).X, 3);
        Assert.Equal(font.LineHeight(40), whole.Y);
        // Digits share one width, so counters do not wobble as they change.
        Assert.Equal(font.Measure("1111", 30).X, font.Measure("8080", 30).X, 3);
        // The ideograph has no glyph, so it must take the width of the question mark.
        Assert.Equal(font.Measure("a?b", 30).X, font.Measure("a中b", 30).X, 3);
        Assert.Equal(0, font.Measure("", 30).X);
    }

    [Theory]
    [InlineData(1f, 14)]
    [InlineData(14f, 14)]
    [InlineData(14.2f, 18)]
    [InlineData(26f, 26)]
    [InlineData(26.005f, 26)]
    [InlineData(99f, 100)]
    [InlineData(184f, 184)]
    [InlineData(400f, 184)]
    public void A_run_is_drawn_from_the_nearest_atlas_not_smaller_than_it_appears(float onScreen, int atlas)
    {
        // Sizes round up to the next atlas, 14.2 to 18, so text is not enlarged. A hair over,
        // 26.005, still uses 26, and anything beyond 184 gets the largest atlas.
        Assert.Equal(atlas, RaylibFont.LadderSizeFor(onScreen));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(100)]
    public void A_file_that_is_not_a_font_is_refused(int length)
    {
        var junk = new byte[length];
        // Seeding with the length gives the same bytes on every run, so a failure can be repeated.
        new Random(length).NextBytes(junk);
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(junk, Codepoints.Default));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(400)]
    [InlineData(20_000)]
    public void A_truncated_font_is_refused(int keep)
    {
        // The start of the file is genuine, so the refusal has to come from noticing that data
        // runs out: 12 bytes hold no more than the TrueType header.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(Regular.AsSpan(0, keep), Codepoints.Default));
    }
}

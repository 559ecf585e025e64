/*
 * Paints a fixed title screen in 1920 by 1080 coordinates from two textures and two fonts, with
 * samples of fills, rotation, clipping and small text. Nothing in the picture depends on time, so
 * it reports itself settled and Version alone can signal a change.
 */
using System.Numerics;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Rendering;

namespace Durak.Desktop.Startup;

internal sealed class TitleContent(ITexture felt, ITexture ring, RaylibFont font, RaylibFont bold) : IWindowContent
{
    /// <summary>
    /// Stays 0 unless REDRAW is set; then each read yields a new number, so reading it has a side
    /// effect.
    /// </summary>
    public long Version => Environment.GetEnvironmentVariable("REDRAW") is null ? 0 : _v++;
    private long _v;
    public bool IsSettled => true;

    public void Draw(IRenderBackend b, in Viewport viewport)
    {
        b.DrawQuad(felt, Matrix3x2.CreateScale(1920, 1080), Rect.Unit, Color.White);
        var title = "Дурак";
        var w = bold.Measure(title, 160).X;
        // Centred on x = 960: a width of 600 starts at 660.
        b.DrawText(bold, title, 160, Color.White, Matrix3x2.CreateTranslation(960 - w / 2, 300));
        var note = "Меню скоро появится — «№ 1 500 ₽…»";
        var nw = font.Measure(note, 40).X;
        b.DrawText(font, note, 40, new Color(1, 1, 1, 0.8f), Matrix3x2.CreateTranslation(960 - nw / 2, 520));
        b.DrawFilledQuad(ring, Matrix3x2.CreateScale(200) * Matrix3x2.CreateTranslation(100, 700), Rect.Unit, Color.Yellow, FillMethod.Radial360, 0.7f);
        b.DrawFilledQuad(null, Matrix3x2.CreateScale(400, 40) * Matrix3x2.CreateTranslation(400, 780), Rect.Unit, Color.Orange, FillMethod.Horizontal, 0.4f);
        // Shifting by half the size first makes the quad turn about its own centre.
        b.DrawQuad(null, Matrix3x2.CreateScale(200, 120) * Matrix3x2.CreateTranslation(-100, -60) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(1500, 800), Rect.Unit, new Color(1, 0, 0, 0.5f));
        // Clips x to 900–1100, cutting the text that starts at 850; popped before later draws.
        b.PushScissor(new Rect(900, 700, 200, 100));
        b.DrawText(bold, "Маска обрезает", 60, Color.White, Matrix3x2.CreateTranslation(850, 710));
        b.PopScissor();
        b.DrawText(font, "Поворот", 48, Color.White, Matrix3x2.CreateRotation(-0.4f) * Matrix3x2.CreateTranslation(1600, 300));
        b.DrawText(font, "mелко 14px: Съешь же ещё этих мягких французских булок", 14, Color.White, Matrix3x2.CreateTranslation(20, 1040));
    }
}

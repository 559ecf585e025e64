/*
 * Writes the interface pictures as PNGs under Images/UI/. Generate gives output.Png a path, a
 * pixel size and a draw callback, and leaves the painting to classes such as Panels and
 * TableDecor. League badges, buttons and icons come from loops over their tables, so a new row
 * there adds a file with no change here.
 */
namespace Durak.AssetGen.Ui;

public static class UiSet
{
    const string DIR = "Images/UI/";

    public static void Generate(AssetOutput output, Fonts fonts)
    {
        _ = fonts;
        output.Png(DIR + "coin.png", 128, 128, c => Currency.Coin(c, 64, 62, 58));
        output.Png(DIR + "crystal.png", 128, 128, c => Currency.Gem(c, 64, 60, 56));
        output.Png(DIR + "hat.png", JesterHat.W, JesterHat.H, JesterHat.Draw);
        output.Png(DIR + "finger.png", Finger.SIZE, Finger.SIZE, Finger.Draw);
        output.Png(DIR + "chest_closed.png", Chest.W, Chest.H, c => Chest.Draw(c, open: false));
        output.Png(DIR + "chest_open.png", Chest.W, Chest.H, c => Chest.Draw(c, open: true));
        for (var league = 0; league < LeagueIcons.Themes.Length; league++)
        {
            // The callback needs its own copy, since the loop variable is shared and keeps
            // changing. The foreach loops below get fresh variables on each pass and need none.
            var l = league;
            output.Png($"{DIR}league_{l}.png", LeagueIcons.SIZE, LeagueIcons.SIZE, c => LeagueIcons.Draw(c, l));
        }
        foreach (var (name, top, bottom) in Panels.ButtonColors)
        {
            output.Png($"{DIR}button_{name}.png", Panels.BUTTON_W, Panels.BUTTON_H, c => Panels.Button(c, top, bottom));
        }
        // The size is given twice, for the canvas and for the drawing, and the two must agree; the
        // same holds for the table pictures below.
        output.Png(DIR + "popup_bg.png", 256, 256, c => Panels.Popup(c, 256));
        output.Png(DIR + "bubble_left.png", Panels.BUBBLE_W, Panels.BUBBLE_H, c => Panels.Bubble(c, tailLeft: true));
        output.Png(DIR + "bubble_right.png", Panels.BUBBLE_W, Panels.BUBBLE_H, c => Panels.Bubble(c, tailLeft: false));
        // At 960 wide the felt's scale is 0.5, which gives 6500 fibres instead of 26000.
        output.Png(DIR + "table_felt.png", 960, 540, c => TableDecor.Felt(c, 960, 540));
        output.Png(DIR + "timer_ring.png", 400, 400, c => TableDecor.TimerRing(c, 400));
        output.Png(DIR + "avatar_frame.png", 400, 400, c => TableDecor.AvatarFrame(c, 400));
        output.Png(DIR + "card_count_badge.png", 96, 96, c => TableDecor.Badge(c, 96));
        output.Png(DIR + "deck_shadow.png", 400, 540, c => TableDecor.DeckShadow(c, 400, 540));
        output.Png(DIR + "card_glow.png", 360, 500, c => TableDecor.CardGlow(c, 360, 500));
        output.Png(DIR + "avatar_darker.png", 400, 400, c => TableDecor.AvatarDarker(c, 400));
        output.Png(DIR + "shine.png", 400, 400, c => TableDecor.Shine(c, 400));
        foreach (var (name, draw) in Icons.All)
        {
            output.Png($"{DIR}{name}.png", Icons.SIZE, Icons.SIZE, draw);
        }
    }
}

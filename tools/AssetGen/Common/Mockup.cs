/*
 * Composes a sample game table from finished pictures and saves it as one image. The pictures
 * named here must already be in the output folder, and the folder of the target must exist. Put
 * does all the placing, and the order of its calls is the stacking order: what comes later covers
 * what came before.
 */
using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>Preview only: a table laid out at design size from the generated files, to judge them together.</summary>
public static class Mockup
{
    public static void Write(AssetOutput output, string target)
    {
        using var sheet = new SKBitmap(1920, 1080);
        using var canvas = new SKCanvas(sheet);
        void Put(string file, float x, float y, float w, float h, float rotation = 0)
        {
            using var bmp = SKBitmap.Decode(output.PathOf(file));
            using var img = SKImage.FromBitmap(bmp);
            canvas.Save();
            // Turns about the middle of the box, so x and y always describe the unrotated picture;
            // Restore then drops the turn before the next one.
            canvas.RotateDegrees(rotation, x + w / 2, y + h / 2);
            canvas.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.Restore();
        }
        const string cards = "Images/Cards/Standart/";
        Put("Images/UI/table_felt.png", 0, 0, 1920, 1080);
        string[] hand = ["6_of_hearts", "9_of_spades", "jack_of_diamonds", "queen_of_clubs", "king_of_spades", "ace_of_hearts"];
        for (var i = 0; i < hand.Length; i++)
        {
            // Steps of 110 with cards 160 wide overlap by 50. The angle runs evenly from -10
            // degrees at i = 0 to 10 at i = 5, which makes the fan symmetric.
            Put(cards + hand[i] + ".png", 560 + i * 110, 820, 160, 230, (i - 2.5f) * 4);
        }
        Put("Images/UI/deck_shadow.png", 120, 380, 200, 270);
        // Placed before the deck so that the deck covers its middle. Turned by 90 degrees about
        // (240, 515) it spans x 125 to 355, and its ends stick out on both sides.
        Put(cards + "7_of_diamonds.png", 160, 400, 160, 230, 90);
        for (var i = 0; i < 5; i++)
        {
            // Each back moves 1.5 right and 1.5 up from the last, which shows the edges of the
            // pile.
            Put(cards + "back_classic.png", 150 + i * 1.5f, 400 - i * 1.5f, 160, 230);
        }
        Put(cards + "10_of_clubs.png", 760, 400, 160, 230, -6);
        Put(cards + "king_of_clubs.png", 800, 420, 160, 230, 10);
        Put(cards + "8_of_hearts.png", 1000, 400, 160, 230, 3);
        var seats = new[] { ("avatar_104", 500f, 80f), ("avatar_5", 860f, 60f), ("avatar_2", 1220f, 80f) };
        foreach (var (avatar, x, y) in seats)
        {
            Put($"Images/Avatars/{avatar}.png", x, y, 200, 200);
            // The frame shares the avatar's box and must follow it to lie on top.
            Put("Images/UI/avatar_frame.png", x, y, 200, 200);
            for (var k = 0; k < 4; k++)
            {
                // Four small backs fan out at -15, -5, 5 and 15 degrees over the lower edge of the
                // avatar.
                Put(cards + "back_classic.png", x + 60 + k * 18, y + 170, 60, 86, (k - 1.5f) * 10);
            }
        }
        Put("Images/UI/hat.png", 1230, 10, 180, 135);
        Put("Images/UI/bubble_left.png", 1060, 50, 130, 130);
        // Drawn after the bubble, within whose box it lies.
        Put("Images/Emoji/emoji_2.png", 1090, 60, 80, 80);
        Put("Images/UI/button_green.png", 1480, 900, 300, 100);
        Put("Images/Avatars/avatar_1.png", 240, 830, 200, 200);
        Put("Images/UI/timer_ring.png", 240, 830, 200, 200);
        Put("Images/UI/coin.png", 1500, 40, 64, 64);
        Put("Images/UI/crystal.png", 1700, 40, 64, 64);
        using var encoded = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(target, encoded.ToArray());
    }
}

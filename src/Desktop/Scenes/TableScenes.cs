/*
 * Gives the table scenes their building blocks: card sprites, two kinds of text label, a paced
 * deal, a seeded shuffle and a log line. The helpers keep no state of their own, so the canvas,
 * context and piles come from the caller. An enumerator over the list from ShuffledDeck can feed
 * several Deal calls, each carrying on where the last one stopped.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Scenes;

/// <summary>What the table's visual scenes share: the card pictures, a caption, and scripted steps on the loop.</summary>
internal static class TableScenes
{
    /// <summary>Every picture of the card folder, in file-name order.</summary>
    public static IEnumerable<Sprite> CardSprites(VisualSceneContext context)
    {
        var folder = Path.Combine(context.Resources.Images, "Cards", "Standart");
        // The folder is read at the call, but sorting and sprite loading wait until the result is
        // enumerated. Ordinal order compares characters, so "10_of_hearts" comes before
        // "2_of_hearts" whatever the culture.
        return Directory.GetFiles(folder, "*.png")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal)
            .Select(name => context.Sprite("Cards/Standart/" + name));
    }

    public static Text Caption(SceneObject canvas, VisualSceneContext context, string text)
    {
        var label = new SceneObject("Caption", canvas);
        var rect = label.AddComponent<RectTransform>();
        // Anchor and pivot both sit at the top left and y grows upwards, so the -12 below puts the
        // strip 12 units under the top edge.
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0, 1);
        rect.Pivot = new System.Numerics.Vector2(0, 1);
        rect.SizeDelta = new System.Numerics.Vector2(1920, 70);
        rect.AnchoredPosition = new System.Numerics.Vector2(0, -12);
        var caption = label.AddComponent<Text>();
        caption.Content = text;
        caption.FontSize = 40;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Font = context.BoldFont;
        caption.RaycastTarget = false;
        return caption;
    }

    /// <summary>A small caption centred on a canvas point.</summary>
    public static Text Label(SceneObject canvas, VisualSceneContext context, string name, System.Numerics.Vector2 centre, string text)
    {
        var label = new SceneObject("Label" + name, canvas);
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0, 1);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(600, 44);
        // Callers count y downwards, so it is negated here: centre (960, 200) becomes (960, -200),
        // and the box spans x 660 to 1260.
        rect.AnchoredPosition = new System.Numerics.Vector2(centre.X, -centre.Y);
        var caption = label.AddComponent<Text>();
        caption.Content = text;
        caption.FontSize = 28;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Font = context.Font;
        caption.Color = new Color(1, 1, 1, 0.8f);
        caption.RaycastTarget = false;
        return caption;
    }

    /// <summary>Deals <paramref name="count"/> cards from the stock into a hand, one at a time.</summary>
    public static async Task Deal(TaskService tasks, UIDeck deck, UIHand hand, IEnumerator<Card> cards, int count, double stepMs = 60)
    {
        // The count is tested before MoveNext, so no card is skipped when the hand is full. Hold
        // the enumerator as IEnumerator<Card>: a List enumerator kept as a struct is copied at
        // each call and would deal the same cards again.
        for (var i = 0; i < count && cards.MoveNext(); i++)
        {
            hand.Add(deck.Draw(cards.Current));
            await tasks.Delay(stepMs);
        }
    }

    /// <summary>A fixed shuffle, so every run of a scene shows the same cards.</summary>
    public static List<Card> ShuffledDeck(DeckType type, int seed)
    {
        var cards = DeckBuilder.CreateDeck(type).Cards.ToList();
        var random = new Random(seed);
        // Swaps each place with one at or below it. Next excludes its upper bound, hence i + 1: at
        // i = 35, j may be 0 to 35.
        for (var i = cards.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }

        return cards;
    }

    /// <summary>
    /// The message is passed as an argument, not as the template, so braces in it are not read as
    /// placeholders.
    /// </summary>
    public static void Log(VisualSceneContext context, string message) => context.Logger.LogInformation("{Message}", message);
}

/*
 * Plays the "bank" scene headlessly on a virtual loop, with a silent audio device and scripted
 * input, then checks the rewards, labels, pot and sounds it leaves behind. The constructor ties
 * the scene to the loop, and the test drives both until the scene's steps end. Two geometry
 * helpers then bring the card sprites into the canvas pixels of the winnings label, so the two can
 * be compared.
 */
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;

namespace Durak.Desktop.Tests;

public sealed class BankSceneTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly Scene _scene;

    public BankSceneTests() => _scene = new Scene(_loop.Loop);

    // Four seats at 3000, [170, 130, 80, 0]: the first out gains 2100; the next two share 6900; the durak loses the stake.
    [Fact]
    public void The_bank_scene_pays_a_winner_a_shared_pair_and_the_durak_and_empties_the_pot()
    {
        var audio = new SilentAudioDevice();
        var pointer = new PointerInput(_scene, new ScriptedInput());
        var steps = HeadlessContext.Open("bank", HeadlessContext.Create(_loop, _scene, pointer, audio));
        Assert.True(_loop.RunUntil(() => steps.IsDone, maxMs: 60_000), "the scene's steps did not end");
        Assert.Null(steps.Failure);
        // The state below is read one virtual second after the steps end, not at the moment they
        // report done.
        _loop.Advance(1000);

        Assert.Equal(0, _scene.FailureCount);
        // Sorting by id lines the seats up with the expected arrays and puts the durak last, which
        // `seats[^1]` relies on.
        var seats = _scene.FindAll<UIPlayer>().Where(s => s.Object.ActiveSelf).OrderBy(s => s.Id).ToList();
        // Each of the pair takes 6900 / 2 = 3450, less the 3000 stake: 450.
        Assert.Equal(new[] { 450, 2100, 450, -3000 }, seats.Select(s => s.Reward));
        Assert.Equal(new[] { "+450", "+2 100", "+450", "−3 000" }, seats.Select(s => s.CoinTransform!.GetComponent<Durak.Engine.UI.Text>()!.Content));
        var bank = _scene.FindAll<Bank>().Single();
        Assert.Equal((0, 0), (bank.ShownBank, bank.FlyingCoins));
        Assert.Equal(new[] { "opponent_win_coins", "win_coins", "opponent_durak" }, audio.History);

        // The durak still holds its hand: its winnings must not lie over the cards.
        var durak = seats[^1];
        var cards = durak.Hand.Object.GetComponentsInChildren<Durak.Engine.Rendering.SpriteRenderer>().Where(r => r.Sprite is not null).ToList();
        Assert.NotEmpty(cards);
        var label = durak.CoinTransform!.Rect!.WorldBounds;
        Assert.All(cards, card => Assert.False(Overlap(label, CanvasBounds(card)), $"{card.Object.Name} lies under the winnings"));
    }

    // A world sprite's bounds in canvas pixels (y up): the table's world unit is 100 px around the middle of 1920 x 1080.
    private static Durak.Engine.Rendering.Rect CanvasBounds(Durak.Engine.Rendering.SpriteRenderer sprite)
    {
        var r = sprite.LocalRect;
        // All four corners are transformed because, for a rotated card, two opposite corners would
        // not span its bounds.
        Span<System.Numerics.Vector2> corners =
        [
            Canvas(sprite.Object.TransformPoint(new(r.X, r.Y, 0))), Canvas(sprite.Object.TransformPoint(new(r.XMax, r.Y, 0))),
            Canvas(sprite.Object.TransformPoint(new(r.X, r.YMax, 0))), Canvas(sprite.Object.TransformPoint(new(r.XMax, r.YMax, 0))),
        ];
        return Durak.Engine.Rendering.Rect.Bounds(corners);

        static System.Numerics.Vector2 Canvas(System.Numerics.Vector3 world) => new(960 + world.X * 100, 540 + world.Y * 100);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge do not overlap.
    /// </summary>
    private static bool Overlap(Durak.Engine.Rendering.Rect a, Durak.Engine.Rendering.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public void Dispose() => _loop.Dispose();
}

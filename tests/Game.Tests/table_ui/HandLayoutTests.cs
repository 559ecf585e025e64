/*
 * Checks the arithmetic that places cards in a hand, with no scene or loop involved.
 * HandLayout.Place takes a card's index, the number of cards and the index of the lifted card, or
 * -1 when none is lifted, and returns a position and a rotation. The tests take the spread, the
 * tilt, the lift and the two layout switches in turn, against numbers written out by hand.
 */
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi;

public class HandLayoutTests
{
    // n → x of each card at the defaults (rarefaction 700), to 0.05
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -175f, 175f })]
    [InlineData(3, new[] { -233.3f, 0f, 233.3f })]
    [InlineData(4, new[] { -262.5f, -87.5f, 87.5f, 262.5f })]
    [InlineData(5, new[] { -280f, -140f, 0f, 140f, 280f })]
    [InlineData(6, new[] { -291.7f, -175f, -58.3f, 58.3f, 175f, 291.7f })]
    [InlineData(7, new[] { -300f, -200f, -100f, 0f, 100f, 200f, 300f })]
    [InlineData(8, new[] { -306.25f, -218.75f, -131.25f, -43.75f, 43.75f, 131.25f, 218.75f, 306.25f })]
    public void Cards_spread_evenly_around_the_centre(int n, float[] xs)
    {
        var layout = HandLayout.Default;
        for (var i = 0; i < n; i++)
        {
            // The step is 700 / n and the row is centred, so x = (i - (n - 1) / 2) * 700 / n. For
            // n = 6 the step is 116.67 and the first card lies at -2.5 * 116.67 = -291.7.
            var (position, _) = layout.Place(i, n, -1);
            Assert.Equal(xs[i], position.X, 0.05);
            Assert.Equal(0f, position.Y);
            // Later cards lie nearer the camera.
            Assert.Equal(-(10f * i + 0.01f * i), position.Z, 4);
        }
    }

    // The angle uses k + 0.5 for every count, so odd fans are turned by half a step.
    [Theory]
    [InlineData(1, new[] { -1.5f })]
    [InlineData(2, new[] { 1.5f, -1.5f })]
    [InlineData(3, new[] { 1.5f, -1.5f, -4.5f })]
    [InlineData(5, new[] { 4.5f, 1.5f, -1.5f, -4.5f, -7.5f })]
    [InlineData(6, new[] { 7.5f, 4.5f, 1.5f, -1.5f, -4.5f, -7.5f })]
    [InlineData(8, new[] { 10.5f, 7.5f, 4.5f, 1.5f, -1.5f, -4.5f, -7.5f, -10.5f })]
    public void The_fan_tilts_each_card_by_the_angle_factor(int n, float[] angles)
    {
        var layout = HandLayout.Default;
        // Neighbours differ by 3 degrees, and the first angle is 3 * (n / 2 - 0.5) with n / 2 in
        // whole numbers: n = 5 gives 3 * 1.5 = 4.5 and n = 1 gives -1.5.
        for (var i = 0; i < n; i++)
            Assert.Equal(angles[i], layout.Place(i, n, -1).Rotation.Z, 4);
    }

    [Fact]
    public void A_lifted_card_rises_its_right_neighbour_half_lifts_and_later_cards_step_aside()
    {
        var layout = HandLayout.Default;
        var places = Enumerable.Range(0, 6).Select(i => layout.Place(i, 6, 2).Position).ToArray();

        Assert.Equal(new[] { 0f, 0f, 200f, 50f, 0f, 0f }, places.Select(p => p.Y));
        // Cards after the lifted one move 100 to the right, for example 58.3 to 158.3, while the
        // lifted card and those before it keep their x.
        Assert.Equal(new[] { -291.7f, -175f, -58.3f, 158.3f, 275f, 391.7f }, places.Select(p => MathF.Round(p.X, 1)));
    }

    /// <summary>
    /// At the ends, the last card has no right neighbour, so nothing gets the 50 unit rise and no
    /// index runs past the hand.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 200f, 50f, 0f })]
    [InlineData(2, new[] { 0f, 0f, 200f })]
    public void Lifting_the_first_or_last_card(int selected, float[] ys)
    {
        var layout = HandLayout.Default;
        Assert.Equal(ys, Enumerable.Range(0, 3).Select(i => layout.Place(i, 3, selected).Position.Y));
    }

    [Fact]
    public void Straight_hands_do_not_turn_and_shifted_hands_climb_three_units_a_card()
    {
        var layout = HandLayout.Default with { IsStreight = true, YShift = true };
        var places = Enumerable.Range(0, 4).Select(i => layout.Place(i, 4, 1)).ToArray();

        Assert.All(places, p => Assert.Equal(System.Numerics.Vector3.Zero, p.Rotation));
        // The climb adds to the lift: with card 1 lifted the heights are 0, 3 + 200, 6 + 50 and 9.
        Assert.Equal(new[] { 0f, 203f, 56f, 9f }, places.Select(p => p.Position.Y));
    }
}

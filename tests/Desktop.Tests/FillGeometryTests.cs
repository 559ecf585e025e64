/*
 * Checks the outline of a radial fill in a unit square, where a sweep starts at the top centre and
 * runs clockwise. RadialRim writes the outline points into a caller's span and returns their
 * count; PointAt gives the point where a sweep of some degrees meets the edge.
 */
using System.Numerics;
using Durak.Engine.Raylib.Rendering;

namespace Durak.Desktop.Tests;

public sealed class FillGeometryTests
{
    public static TheoryData<float, Vector2[]> Rims => new()
    {
        // From 12 o'clock clockwise (v down), through each corner passed.
        { 0.125f, [new(0.5f, 0), new(1, 0)] },
        { 0.25f, [new(0.5f, 0), new(1, 0), new(1, 0.5f)] },
        { 0.5f, [new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1)] },
        { 0.75f, [new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0.5f)] },
        { 1f, [new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0), new(0.5f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Rims))]
    public void The_rim_runs_clockwise_from_the_top_through_the_corners_passed(float amount, Vector2[] expected)
    {
        // Six points are the longest rim: the start, four corners and the end.
        Span<Vector2> rim = stackalloc Vector2[6];
        var count = FillGeometry.RadialRim(amount, rim);

        Assert.Equal(expected, rim[..count].ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_for_an_empty_or_invalid_amount(float amount)
    {
        Span<Vector2> rim = stackalloc Vector2[6];
        Assert.Equal(0, FillGeometry.RadialRim(amount, rim));
    }

    [Fact]
    public void Amounts_above_one_fill_the_whole_square()
    {
        Span<Vector2> over = stackalloc Vector2[6];
        Span<Vector2> full = stackalloc Vector2[6];
        var count = FillGeometry.RadialRim(3f, over);

        Assert.Equal(full[..FillGeometry.RadialRim(1f, full)].ToArray(), over[..count].ToArray());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(100f)]
    [InlineData(200f)]
    [InlineData(290f)]
    public void The_end_of_the_sweep_lies_on_the_edge_at_the_angle_of_the_amount(float degrees)
    {
        var point = FillGeometry.PointAt(degrees);
        var fromCentre = point - FillGeometry.Centre;

        // On the square's edge the larger of the two offsets from the centre is exactly half a
        // side.
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(fromCentre.X), MathF.Abs(fromCentre.Y)), 4);
        // Swapping the arguments and negating Y puts zero at the top and makes angles grow
        // clockwise. Atan2 gives -160 for 200 degrees, and the next line turns that back into 200.
        var angle = MathF.Atan2(fromCentre.X, -fromCentre.Y) * 180 / MathF.PI;
        Assert.Equal(degrees, (angle + 360) % 360, 3);
    }
}

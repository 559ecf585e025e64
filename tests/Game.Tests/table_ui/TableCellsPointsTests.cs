/*
 * Checks how a set of table points is picked for a number of places, on a small scene built by
 * Build. The smallest set that holds the count wins, the first one on a tie, and null comes back
 * when none is large enough.
 */
using BaseDurak.UI;
using Durak.Engine.Scenes;

namespace Durak.Game.Tests.TableUi;

public class TableCellsPointsTests
{
    private static UITableCellsPoints Build(params int[] sizes)
    {
        var scene = new Scene();
        var owner = scene.CreateRoot("points");
        // ToList creates the objects at once and in order; set r gets the name that the tests look
        // for.
        var roots = sizes.Select((size, r) =>
        {
            var root = new SceneObject($"set{r}", owner);
            for (var i = 0; i < size; i++)
                new SceneObject($"p{i}", root).LocalPosition = new System.Numerics.Vector3(r, i, 0);
            return root;
        }).ToList();
        var points = owner.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    // Sets of sizes 4, 2, 7, 2 in the scene: the smallest that fits, the first of equal ones.
    [Theory]
    [InlineData(0, "set1")]
    [InlineData(1, "set1")]
    [InlineData(2, "set1")]
    [InlineData(3, "set0")]
    [InlineData(4, "set0")]
    [InlineData(5, "set2")]
    [InlineData(7, "set2")]
    public void The_smallest_set_that_holds_the_count_is_chosen(int count, string expected)
    {
        var points = Build(4, 2, 7, 2);

        var set = points.GetPointsByCount(count);

        Assert.NotNull(set);
        Assert.Equal(expected, set[0].Parent!.Name);
        // The whole set is returned in scene order, even when it has more points than asked for.
        Assert.Equal(set[0].Parent!.Children, set);
    }

    [Fact]
    public void No_set_large_enough_gives_null() => Assert.Null(Build(4, 2).GetPointsByCount(5));
}

using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>
/// Sets of anchor points laid out in the scene: each root's children are one set. The table and the
/// seats pick the smallest set that holds enough points.
/// </summary>
public sealed class UITableCellsPoints : Component
{
    private SceneObject[] _pointsRoots = Array.Empty<SceneObject>();
    private List<List<SceneObject>>? _transformPoints;

    /// <summary>Scene data: the roots whose children form the point sets.</summary>
    public IReadOnlyList<SceneObject> PointsRoots
    {
        get => _pointsRoots;
        set
        {
            _pointsRoots = value.ToArray();
            _transformPoints = null;
        }
    }

    /// <summary>The first set with at least <paramref name="count"/> points, or null when none is large enough.</summary>
    public IReadOnlyList<SceneObject>? GetPointsByCount(int count)
    {
        if (_transformPoints is null)
            PrepearPontsData();
        foreach (var points in _transformPoints!)
        {
            if (points.Count >= count)
                return points;
        }

        return null;
    }

    public void PrepearPontsData()
    {
        // OrderBy is stable, so sets of equal size keep their order in the scene.
        _transformPoints = _pointsRoots
            .Select(root => root.Children.ToList())
            .OrderBy(points => points.Count)
            .ToList();
    }
}

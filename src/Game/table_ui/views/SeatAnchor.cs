using System.Numerics;
using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>
/// Ties a world object to its canvas part, which lives in the UI tree: the part is shown and hidden
/// with the object and, when it follows, kept over the object's world point, so the labels of a seat
/// go where the presenter moves the seat.
/// </summary>
public sealed class SeatAnchor : Component
{
    private SceneObject? _part;
    private bool _follow;
    private Vector2 _offset;
    private Vector3 _placed = new(float.NaN);

    /// <summary>Scene data: the canvas part and, if it follows, its offset (pixels, y down) from the object's point.</summary>
    public void SetScene(SceneObject part, bool follow, Vector2 offset = default)
    {
        _part = part;
        _follow = follow;
        _offset = offset;
        _part.SetActive(IsActiveAndEnabled);
        Follow();
    }

    public SceneObject? Part => _part;

    protected override void OnEnable()
    {
        Follow();
        _part?.SetActive(true);
    }

    protected override void OnDisable() => _part?.SetActive(false);

    // One comparison a frame; the rectangle moves only when the object did.
    protected override void Update() => Follow();

    private void Follow()
    {
        if (!_follow || _part?.Rect is not { } rect)
            return;
        var position = Object.Position;
        if (position == _placed)
            return;
        _placed = position;
        var at = TableViews.ToCanvas(position) + _offset;
        rect.AnchoredPosition = new Vector2(at.X, -at.Y);
    }
}

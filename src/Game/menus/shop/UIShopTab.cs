using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>One tab of the shop: it knows where its group sits in the scrolled list and scrolls there.</summary>
public sealed class UIShopTab : Component
{
    private SceneObject? _groupPosition;
    private SceneObject? _scroll;

    /// <summary>Scene data: the group's anchor inside the scrolled content, and the content.</summary>
    public void SetScene(SceneObject groupPosition, SceneObject scroll)
    {
        _groupPosition = groupPosition;
        _scroll = scroll;
    }

    /// <summary>The tab button is the button on the tab's parent object.</summary>
    public Button? Button => Object.Parent?.GetComponent<Button>();

    /// <summary>How far the group's anchor is above the top of the view (negative: still below it).</summary>
    public float DistanceToScroll =>
        _scroll is null || _groupPosition is null ? float.NaN : _scroll.LocalPosition.Y + _groupPosition.LocalPosition.Y;

    /// <summary>Scrolls so that the group's anchor sits at the top of the view.</summary>
    public void MoveTo()
    {
        if (_scroll is null || _groupPosition is null)
            return;
        _scroll.LocalPosition = _scroll.LocalPosition with { Y = -_groupPosition.LocalPosition.Y };
    }
}

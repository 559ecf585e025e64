using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The word on the transfer zone, so the faint outline reads as a place to drop a card. A canvas
/// label that keeps over the zone while it moves, shows with it and fades with its sprite.
/// </summary>
public sealed class TransferZoneLabel : Component
{
    public const string TEXT = "Перевести";
    public const float ALPHA = 0.9f;

    private SceneObject? _zone;
    private SpriteRenderer? _zoneSprite;
    private Text? _label;
    private CardControlInput? _input;

    /// <summary>
    /// A label of <paramref name="size"/> on <paramref name="canvas"/>, over <paramref name="zone"/>; it steps
    /// aside while <paramref name="input"/> drags a card, which the canvas would otherwise write over.
    /// </summary>
    public static TransferZoneLabel Create(SceneObject canvas, SceneObject zone, IFont? font = null, float size = 22,
        CardControlInput? input = null)
    {
        var obj = new SceneObject("TransferZoneLabel", canvas);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size * 7, size * 1.6f);
        var label = obj.AddComponent<Text>();
        label.Content = TEXT;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        if (font is not null)
            label.Font = font;
        var component = obj.AddComponent<TransferZoneLabel>();
        component._zone = zone;
        component._zoneSprite = zone.GetComponent<SpriteRenderer>();
        component._label = label;
        component._input = input;
        component.Follow();
        return component;
    }

    public Text? Label => _label;

    // Per frame, because the zone moves by tweens; the label changes only when the zone did.
    protected override void Update() => Follow();

    private void Follow()
    {
        if (_zone is null || _label is null)
            return;
        var shown = _zone.ActiveInHierarchy && !_zone.IsDestroyed && _input?.ControlCardState != ControlCardState.Drag;
        if (_label.Enabled != shown)
            _label.Enabled = shown;
        if (!shown || Scene is null || Camera.Main(Scene) is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(_zone.Position);
        if (Object.Rect is { } rect && rect.AnchoredPosition != new Vector2(screen.X, screen.Y))
            rect.AnchoredPosition = new Vector2(screen.X, screen.Y);
        var alpha = ALPHA * (_zoneSprite?.Color.A ?? 1);
        if (Math.Abs(_label.Color.A - alpha) > 0.001f)
            _label.Color = Color.White.WithAlpha(alpha);
    }
}

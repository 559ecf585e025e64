using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Common;

/// <summary>The one tooltip panel of the screen: a short line under the button the pointer rests on.</summary>
public sealed class TooltipView : Component
{
    private Text? _label;
    private RectTransform? _panel;

    public Tooltip? Owner { get; private set; }

    public void SetScene(RectTransform panel, Text label)
    {
        _panel = panel;
        _label = label;
        panel.Object.SetActive(false);
    }

    public string? Shown => _panel is { Object.ActiveSelf: true } ? _label?.Content : null;

    /// <summary>Shows <paramref name="text"/> centred under <paramref name="bounds"/> (canvas pixels, y up), kept on screen.</summary>
    public void Show(Tooltip owner, string text, Rect bounds)
    {
        if (_panel is not { } panel || _label is not { } label)
            return;
        Owner = owner;
        label.Content = text;
        var width = label.PreferredWidth + 40;
        panel.SizeDelta = panel.SizeDelta with { X = width };
        var half = width / 2;
        var below = bounds.Y - panel.SizeDelta.Y / 2 - 12;
        // Under the button, or over it at the bottom of the screen.
        var y = below > 40 ? below : bounds.YMax + panel.SizeDelta.Y / 2 + 12;
        panel.AnchoredPosition = new Vector2(Math.Clamp(bounds.Center.X, half + 8, 1912 - half), y);
        panel.Object.SetActive(true);
        panel.Object.SetAsLastSibling();
    }

    public void Hide(Tooltip owner)
    {
        if (Owner != owner)
            return;
        Owner = null;
        _panel?.Object.SetActive(false);
    }
}

/// <summary>What an icon-only button does, in words, once the pointer has rested on it for a moment.</summary>
public sealed class Tooltip : Component
{
    public const double DELAY_MS = 500;

    private Selectable? _target;
    private TooltipView? _view;
    private double _hoverMs;

    public string Text { get; set; } = "";

    public void SetScene(Selectable target, TooltipView view, string text)
    {
        _target = target;
        _view = view;
        Text = text;
    }

    protected override void OnDisable()
    {
        _hoverMs = 0;
        _view?.Hide(this);
    }

    protected override void Update()
    {
        if (_target is not { } target || _view is not { } view || Scene?.Loop is not { } loop)
            return;
        if (!target.IsHovered || !target.IsInteractable())
        {
            _hoverMs = 0;
            view.Hide(this);
            return;
        }

        var before = _hoverMs;
        _hoverMs += loop.DeltaMs;
        if (before < DELAY_MS && _hoverMs >= DELAY_MS && target.Object.Rect is { } rect)
            view.Show(this, Text, rect.WorldBounds);
    }
}

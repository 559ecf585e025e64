using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>
/// Keeps an opponent's winnings label clear of its hand: right under the name while the seat holds no
/// cards, below the fan while it does (the durak still holds its hand when the bank pays out).
/// </summary>
public sealed class CoinsUnderHand : Component
{
    private UIHand? _hand;
    private float _emptyY;
    private float _holdingY;

    /// <summary>Scene data: the seat's hand and the label's top (parent pixels, y down) without and with cards.</summary>
    public void SetScene(UIHand hand, float emptyY, float holdingY)
    {
        _hand = hand;
        _emptyY = emptyY;
        _holdingY = holdingY;
        Place();
    }

    public bool BelowHand => _hand?.Cells.Count > 0;

    protected override void OnEnable() => Place();

    // Runs only while the label shows; a hand changes while the winnings count up only in a scene.
    protected override void Update() => Place();

    private void Place()
    {
        if (Object.Rect is not { } rect)
            return;
        var y = -(BelowHand ? _holdingY : _emptyY);
        if (rect.AnchoredPosition.Y != y)
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
    }
}

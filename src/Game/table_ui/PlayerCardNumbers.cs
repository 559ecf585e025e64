using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;

namespace BaseDurak.UI;

/// <summary>A badge with the number of cards in a hand, resized to its text.</summary>
public sealed class PlayerCardNumbers : Component
{
    private UIHand? _hand;
    private Text? _text;
    private int? _shown;
    private bool _rebuildPending;

    public void SetScene(UIHand hand, Text text)
    {
        _hand = hand;
        _text = text;
    }

    protected override void Update()
    {
        if (_rebuildPending)
        {
            // The label's new size is known only once it has been laid out, a frame after the change.
            _rebuildPending = false;
            LayoutRebuilder.ForceRebuild(Object);
        }

        if (_hand is null || _text is null)
            return;
        var count = _hand.Cells.Count;
        if (count == _shown)
            return;
        _shown = count;
        _text.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rebuildPending = true;
    }
}

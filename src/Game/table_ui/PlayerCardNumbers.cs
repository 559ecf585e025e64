using System.Globalization;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;

namespace BaseDurak.UI;

/// <summary>
/// A badge with the number of cards in a hand, resized to its text. An empty hand has nothing to count:
/// the badge hides, so a seat that has gone out shows no "0".
/// </summary>
public sealed class PlayerCardNumbers : Component
{
    private UIHand? _hand;
    private Text? _text;
    private CancellationTokenSource? _watch;

    public void SetScene(UIHand hand, Text text)
    {
        _hand = hand;
        _text = text;
    }

    private int Count => _hand?.Cells.Count ?? 0;

    // The watch runs on the loop rather than in Update, so it goes on while the badge itself is hidden.
    protected override void Start()
    {
        if (HasLoop && _hand is not null && _text is not null)
            Watch(Restart(ref _watch)).Forget(Scene?.Logger);
    }

    protected override void OnDestroy() => Cancel(ref _watch);

    private async Task Watch(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            var shown = Count;
            Show(shown);
            // The label's new size is known only once it has been laid out, a frame after the change.
            await Tasks.NextFrame(token);
            if (Object.ActiveSelf)
                LayoutRebuilder.ForceRebuild(Object);
            await Tasks.WaitUntil(() => Count != shown, token);
        }
    }

    private void Show(int count)
    {
        _text!.Content = count.ToString(CultureInfo.InvariantCulture);
        Object.SetActive(count > 0);
    }
}

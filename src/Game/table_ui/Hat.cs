using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>The loser's hat: fades in above the portrait and drops onto it; this object's position is where it lands.</summary>
public sealed class Hat : Component
{
    public const float FADE_DURATION = 0.5f;
    public const float DROP_DURATION = 1f;

    private SceneObject? _spawnPoint;
    private Image? _hat;
    private CancellationTokenSource? _cts;

    /// <summary>Scene data: where the drop starts and the hat picture.</summary>
    public void SetScene(SceneObject spawnPoint, Image hat)
    {
        _spawnPoint = spawnPoint;
        _hat = hat;
    }

    /// <summary>Shown, or on its way.</summary>
    public bool IsShown => _hat is { Object.ActiveSelf: true };

    public async Task ShowHat()
    {
        if (_hat is null || _spawnPoint is null)
            return;
        var token = Restart();
        var hat = _hat;
        hat.Object.Position = _spawnPoint.Position;
        hat.Color = Color.White.WithAlpha(0);
        hat.Object.SetActive(true);
        await Finished(hat.FadeTo(1, FADE_DURATION), token);
        await Finished(hat.Object.MoveTo(Landing(hat), DROP_DURATION), token);
    }

    /// <summary>Design pixels the hat keeps from the screen's top edge.</summary>
    public const float TOP_MARGIN = 6;

    // Where the hat comes to rest: on the portrait, or lower by as much as it would stand out over the
    // screen's top edge, which a portrait in the top seat leaves no room for.
    private System.Numerics.Vector3 Landing(Image hat)
    {
        var landing = Object.Position;
        var screen = Object;
        while (screen.Parent is not null)
            screen = screen.Parent;
        if (hat.Object.Rect is not { } rect || screen.Rect is not { } screenRect)
            return landing;
        var top = rect.GetWorldCorners().Max(c => c.Y) + landing.Y - hat.Object.Position.Y;
        var limit = screenRect.GetWorldCorners().Max(c => c.Y) - TOP_MARGIN;
        return top > limit ? landing with { Y = landing.Y - (top - limit) } : landing;
    }

    public async Task HideHat()
    {
        if (_hat is null || !_hat.Object.ActiveSelf)
            return;
        var token = Restart();
        var hat = _hat;
        await Finished(hat.FadeTo(0, FADE_DURATION), token);
        hat.Object.SetActive(false);
    }

    // Checked on the loop each frame, so the next step starts in step with the virtual clock.
    private Task Finished(Tween tween, CancellationToken token) => Tasks.WaitUntil(() => !tween.IsActive, token);

    protected override void OnDisable()
    {
        _hat?.Object.SetActive(false);
        Cancel();
    }

    protected override void OnDestroy() => Cancel();

    private CancellationToken Restart()
    {
        Cancel();
        return Restart(ref _cts);
    }

    // Stopping the animation stops its tweens too, not only the wait on them.
    private void Cancel()
    {
        Cancel(ref _cts);
        if (_hat is not null && HasLoop)
        {
            Tweens.Kill(_hat);
            Tweens.Kill(_hat.Object);
        }
    }
}

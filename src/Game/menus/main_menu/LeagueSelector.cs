using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>Marks the area of the menu that accepts a swipe of the league carousel.</summary>
public sealed class LeagueSwipeZone : Component;

/// <summary>
/// The league carousel: a horizontal swipe turns it, the arrows and the mouse wheel step it, and on release it
/// snaps to the nearest league. The offset is counted in league slots (0 shows league 0 in the centre, −k
/// league k); the canvas's design pixels stand for world units at 100 to one.
/// </summary>
public sealed class LeagueSelector : Component
{
    public const float PIXELS_PER_UNIT = 100f;
    public const float SNAP_SECONDS = 0.5f;

    private const float POSITION_MULTIPLIER = 4.9f;

    private Image[] _leaguesIcons = [];
    private Image[] _radials = [];
    private SceneObject? _leftArrow;
    private SceneObject? _rightArrow;
    private Button? _leftButton;
    private Button? _rightButton;
    // Every league of the list can be chosen, the master league included.
    private readonly int _openedLeagues = LeagueSettings.BuiltIn.Count;
    private float _position;
    private float _positionOld;
    private Vector3 _startPosition;
    private float _startSwipeX;
    private bool _swiping;
    private bool _started;
    private Tween? _tween;
    private float _snapTarget;
    private LeagueSettings _leagueSettings = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private PointerInput? _pointer;
    private CancellationTokenSource? _watch;

    /// <summary>Scene data: the icons (each moves its parent), the rings in the same order, and the arrows with their buttons.</summary>
    public void SetScene(IReadOnlyList<Image> icons, IReadOnlyList<Image> radials, SceneObject leftArrow, SceneObject rightArrow)
    {
        UnwireArrows();
        _leaguesIcons = [.. icons];
        _radials = [.. radials];
        _leftArrow = leftArrow;
        _rightArrow = rightArrow;
        _leftButton = leftArrow.GetComponent<Button>();
        _rightButton = rightArrow.GetComponent<Button>();
        if (_leftButton is not null)
            _leftButton.Click += StepLeft;
        if (_rightButton is not null)
            _rightButton.Click += StepRight;
    }

    /// <summary>Starts the once-a-frame watch of the selected league, which plays the swap sound on every change.</summary>
    public void Construct(LeagueSettings leagueSettings, SoundsPlayer soundsPlayer, PointerInput? pointer = null)
    {
        var watch = Restart(ref _watch);
        _leagueSettings = leagueSettings;
        _soundsPlayer = soundsPlayer;
        _pointer = pointer;
        if (HasLoop)
            WatchSelection(watch).Forget(Scene?.Logger);
    }

    public float Position => _position;

    public bool Swiping => _swiping;

    public int SelectedLeagueIndex => _selectedLeagueIndex;

    private int _selectedLeagueIndex => -(int)MathF.Round(_position, MidpointRounding.ToEven);

    public bool LeftArrowShown => _leftArrow?.ActiveSelf ?? false;

    public bool RightArrowShown => _rightArrow?.ActiveSelf ?? false;

    protected override void Start()
    {
        if (_leaguesIcons.Length > 0)
            _startPosition = Holder(0).LocalPosition;
        _started = true;
        SetPosition();
        FixArrowsVisibly();
        _leagueSettings.SetLeague(_selectedLeagueIndex);
    }

    protected override void Update()
    {
        if (_pointer is null)
            return;
        var x = _pointer.ScreenPosition.X / PIXELS_PER_UNIT;
        var popupOpen = Scene is { } scene && PopupCounter.OpenedPopUpsCount(scene) > 0;
        if (_pointer.Pressed && !popupOpen && OverSwipeZone())
        {
            _tween?.Kill();
            _startSwipeX = x;
            _swiping = true;
            _positionOld = _position;
        }

        if (_pointer.Released || popupOpen)
        {
            _swiping = false;
            CorrectPositions();
        }

        if (_swiping)
        {
            MoveTo(_positionOld + (x - _startSwipeX) / POSITION_MULTIPLIER);
        }
        else if (!popupOpen && _pointer.Source.WheelDelta is var wheel and not 0 && _pointer.IsOverUi && OverSwipeZone())
        {
            // Down, towards the user, turns to the next league, as a list scrolls on.
            Step(wheel < 0 ? -1 : 1);
        }
    }

    public void StepLeft() => Step(1);

    public void StepRight() => Step(-1);

    // One league along, then the usual snap.
    private void Step(int slots)
    {
        if (_swiping)
            return;
        _tween?.Kill();
        MoveTo(MathF.Round(_position, MidpointRounding.ToEven) + slots);
        CorrectPositions();
    }

    private void MoveTo(float position)
    {
        _position = Math.Clamp(position, 1 - _openedLeagues, 0);
        FixArrowsVisibly();
        SetPosition();
        _leagueSettings.SetLeague(_selectedLeagueIndex);
    }

    /// <summary>The snap: a tween to the nearest whole slot. The league was already published while moving.</summary>
    private void CorrectPositions()
    {
        if (!HasLoop)
            return;
        var target = MathF.Round(_position, MidpointRounding.ToEven);
        // Asked again every frame while a popup is open: the snap already on its way there goes on.
        if (_tween is { IsActive: true } && target == _snapTarget)
            return;
        // Already there: a snap would run for nothing and keep a still menu ticking.
        if (_tween is not { IsActive: true } && _position == target)
        {
            _snapTarget = target;
            return;
        }

        _snapTarget = target;
        _tween?.Kill();
        _tween = Tweens.To(() => _position, value =>
        {
            _position = value;
            SetPosition();
        }, target, SNAP_SECONDS, this);
    }

    private void SetPosition()
    {
        if (!_started)
            return;
        for (var i = 0; i < _leaguesIcons.Length; i++)
        {
            var p = _position + i;
            var a = MathF.Abs(p);
            var holder = Holder(i);
            holder.LocalPosition = _startPosition + new Vector3(POSITION_MULTIPLIER * p, -0.7f * a, 0) * PIXELS_PER_UNIT;
            var scale = 1 / (1 + 0.5f * a);
            holder.LocalScale = new Vector3(scale, scale, 1);
            holder.LocalEulerAngles = new Vector3(0, 0, -10 * p);
            if (i < _openedLeagues)
            {
                if (i < _radials.Length)
                    _radials[i].Color = Color.White with { A = Math.Clamp((0.5f - a) * 20 + 1, 0, 1) };
                _leaguesIcons[i].Color = Color.White with { A = Math.Clamp(1.5f - a, 0.5f, 1) };
            }
            else
            {
                if (i < _radials.Length)
                    _radials[i].Color = Color.White with { A = 0 };
                _leaguesIcons[i].Color = new Color(0, 0, 0, 0.5f);
            }
        }
    }

    private void FixArrowsVisibly()
    {
        _leftArrow?.SetActive(true);
        _rightArrow?.SetActive(true);
        var r = (int)MathF.Round(_position, MidpointRounding.ToEven);
        if (r == 0)
            _leftArrow?.SetActive(false);
        if (_openedLeagues + r == 1)
            _rightArrow?.SetActive(false);
    }

    private SceneObject Holder(int i) => _leaguesIcons[i].Object.Parent ?? _leaguesIcons[i].Object;

    private bool OverSwipeZone()
    {
        for (var o = _pointer?.HoveredGraphic?.Object; o is not null; o = o.Parent)
            if (o.GetComponent<LeagueSwipeZone>() is not null)
                return true;
        return false;
    }

    private async Task WatchSelection(CancellationToken token)
    {
        var selected = _selectedLeagueIndex;
        while (!token.IsCancellationRequested)
        {
            await Tasks.WaitUntil(() => _selectedLeagueIndex != selected, token);
            if (token.IsCancellationRequested)
                return;
            selected = _selectedLeagueIndex;
            _soundsPlayer.PlayLeagueSwap();
        }
    }

    private void UnwireArrows()
    {
        if (_leftButton is not null)
            _leftButton.Click -= StepLeft;
        if (_rightButton is not null)
            _rightButton.Click -= StepRight;
    }

    protected override void OnDestroy()
    {
        Cancel(ref _watch);
        _tween?.Kill();
        UnwireArrows();
    }
}

using Durak.Engine.UI.Events;

namespace Durak.Engine.UI;

/// <summary>An on/off switch; its checkmark graphic is drawn only while on; in a group at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>Raised with the new value after every change not made "without notify".</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on turns the others off, so the group stays exclusive.
            if (_isOn)
                _group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>As a click: flips the toggle, or turns on a grouped one (which stays on).</summary>
    public void Press()
    {
        if (!IsInteractable())
            return;
        if (_isOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !_isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowCheckmark();
        // The others go off, and raise their own ValueChanged, before this toggle raises its; they
        // do so even when notify is false here.
        if (value)
            _group?.NotifyOn(this);
        MarkChanged();
        if (notify)
            ValueChanged?.Invoke(value);
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void ShowCheckmark()
    {
        if (_checkmark is not null)
            _checkmark.Enabled = _isOn;
    }
}

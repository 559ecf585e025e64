using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>
/// What the avatar and phrase popups share: a grid of cells to choose from, OK that acts on the choice and
/// closes, and a close button. A showing that waits for the catalogue ends when the popup closes.
/// </summary>
public abstract class SelectorPopup : Component
{
    private Button? _okButton;
    private CancellationTokenSource? _showing;

    protected Button? CloseButton { get; private set; }

    protected PopupKeys? Keys { get; private set; }

    public SelectorGrid? Grid { get; private set; }

    public bool IsShown => Object.ActiveSelf;

    public void Set(IReadOnlyList<string> keys) => Grid?.Set(keys);

    public SelectorCell? CreateNewAvatar() => Grid?.CreateNewAvatar();

    public void OnSelectAvatar(string key)
    {
        if (Grid is not null)
            Grid.Selection = key;
    }

    public void Close()
    {
        Cancel(ref _showing);
        Object.SetActive(false);
    }

    /// <summary>Scene data shared by both: the buttons, the grid's container and its cell template, and the keys (OK is their default).</summary>
    protected void SetGrid(Button closeButton, Button okButton, SceneObject contentRoot, ITemplate itemTemplate, PopupKeys? keys)
    {
        Unwire();
        CloseButton = closeButton;
        _okButton = okButton;
        Grid = new SelectorGrid(contentRoot, itemTemplate);
        _okButton.Click += OnOk;
        CloseButton.Click += Close;
        Keys = keys;
        if (keys is not null)
            keys.DefaultButton = okButton;
    }

    /// <summary>A new showing, the one before cancelled: its token ends when the popup closes.</summary>
    protected CancellationToken NewShowing() => Restart(ref _showing);

    /// <summary>What OK does with the choice before the popup closes.</summary>
    protected abstract void OnChosen();

    protected virtual void Unwire()
    {
        if (_okButton is not null)
            _okButton.Click -= OnOk;
        if (CloseButton is not null)
            CloseButton.Click -= Close;
    }

    protected override void OnDestroy()
    {
        Cancel(ref _showing);
        Unwire();
    }

    private void OnOk()
    {
        OnChosen();
        Close();
    }
}

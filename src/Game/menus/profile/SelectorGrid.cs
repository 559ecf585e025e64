using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;
using Durak.Engine.Timing;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>Marks the cell template of the avatar and phrase grids.</summary>
public sealed class AvatarTemplate : Component
{
}

/// <summary>
/// One cell of a selector grid: shows a key as its picture, or as its text for a phrase (phrases have no
/// pictures), with a mark while it is the chosen one.
/// </summary>
public sealed class SelectorCell : Component
{
    private UIImageAddresables? _image;
    private Text? _label;
    private SceneObject? _selectedMark;

    public void SetScene(UIImageAddresables image, Text? label, SceneObject? selectedMark)
    {
        _image = image;
        _label = label;
        _selectedMark = selectedMark;
        _selectedMark?.SetActive(false);
    }

    public string Key { get; private set; } = "";

    public UIImageAddresables? Image => _image;

    public bool Selected => _selectedMark?.ActiveSelf ?? false;

    public void Load(string key)
    {
        Key = key;
        var phrase = InGamePhrase.Phrases.TryGetValue(key, out var text);
        if (_label is not null)
        {
            _label.Object.SetActive(phrase);
            _label.Content = phrase ? text!.Replace('\n', ' ') : "";
        }

        _image?.Object.SetActive(!phrase);
        if (!phrase)
            _image?.Load(key).Forget(Scene?.Logger);
    }

    public void HideImage() => _image?.Object.SetActive(false);

    internal void ShowSelected(bool selected) => _selectedMark?.SetActive(selected);
}

/// <summary>The grid shared by the avatar and phrase popups: cells made on demand from a template and reused, one of them chosen.</summary>
public sealed class SelectorGrid
{
    private readonly SceneObject _contentRoot;
    private readonly ITemplate _itemTemplate;
    private readonly List<SelectorCell> _cells = [];
    private readonly List<Button> _buttons = [];

    public SelectorGrid(SceneObject contentRoot, ITemplate itemTemplate)
    {
        _contentRoot = contentRoot;
        _itemTemplate = itemTemplate;
    }

    /// <summary>The chosen key; empty until something is chosen.</summary>
    public string Selection { get; set; } = "";

    public IReadOnlyList<SelectorCell> Cells => _cells;

    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Raised after a click chose a cell.</summary>
    public event Action? Selected;

    /// <summary>The cells showing keys, in grid order.</summary>
    public IEnumerable<SelectorCell> Shown => _cells.Where(c => c.Object.ActiveSelf);

    public void HideImages()
    {
        foreach (var cell in _cells)
            cell.HideImage();
    }

    /// <summary>Shows <paramref name="keys"/>, one per cell, hides the rest, and keeps the selection or falls back to the first cell.</summary>
    public void Set(IReadOnlyList<string> keys)
    {
        for (var i = 0; i < Math.Max(keys.Count, _cells.Count); i++)
        {
            if (i == _cells.Count)
                CreateNewAvatar();
            var cell = _cells[i];
            if (i < keys.Count)
            {
                cell.Object.SetActive(true);
                _buttons[i].Interactable = true;
                cell.Load(keys[i]);
            }
            else
            {
                cell.HideImage();
                cell.Object.SetActive(false);
            }
        }

        var found = false;
        // Only the cells now showing a key count: a hidden cell still holds the key it showed before.
        for (var i = 1; i < keys.Count; i++)
        {
            if (_cells[i].Key != Selection)
                continue;
            _buttons[i].Interactable = false;
            found = true;
        }

        if (keys.Count > 0 && !found)
        {
            _buttons[0].Interactable = false;
            Selection = _cells[0].Key;
        }

        ShowMarks();
        LayoutRebuilder.ForceRebuild(_contentRoot);
    }

    /// <summary>A new cell from the template under the content root, wired to choose itself when clicked.</summary>
    public SelectorCell CreateNewAvatar()
    {
        var obj = _contentRoot.Scene is { } scene ? scene.Instantiate(_itemTemplate, _contentRoot) : Detached();
        obj.SetActive(true);
        var cell = obj.GetComponentInChildren<SelectorCell>(true) ?? throw new InvalidOperationException($"{_itemTemplate} has no {nameof(SelectorCell)}");
        var button = obj.GetComponentInChildren<Button>(true) ?? throw new InvalidOperationException($"{_itemTemplate} has no button");
        _cells.Add(cell);
        _buttons.Add(button);
        button.Click += () =>
        {
            Selection = cell.Key;
            foreach (var other in _buttons)
                other.Interactable = true;
            button.Interactable = false;
            ShowMarks();
            Selected?.Invoke();
        };
        return cell;
    }

    private SceneObject Detached()
    {
        var obj = _itemTemplate.Build();
        obj.SetParent(_contentRoot);
        return obj;
    }

    private void ShowMarks()
    {
        for (var i = 0; i < _cells.Count; i++)
            _cells[i].ShowSelected(_cells[i].Object.ActiveSelf && !_buttons[i].Interactable);
    }
}

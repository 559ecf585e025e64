using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

/// <summary>A frame-rate overlay for developers, toggled with the A key and remembered across launches.</summary>
public sealed class DebugMenu : Component
{
    public const string SAVE_KEY = "fps_counter";
    public const string PREFIX = "FPS: ";

    private IInputSource _input = null!;
    private IStoredSettings _settings = null!;
    private Text? _label;
    private int _frames;
    private double _elapsed;
    private int _rate;

    public bool IsOn { get; private set; }

    public int Rate => _rate;

    public string LabelText => _label is { Object.ActiveSelf: true } label ? label.Content : "";

    /// <summary>Builds the overlay under <paramref name="canvas"/>: a label in the top-left corner, a twentieth of the screen high.</summary>
    public static DebugMenu Create(SceneObject canvas, IFont? font = null)
    {
        var root = new SceneObject("DebugMenu", canvas);
        // Built asleep: a second copy removes itself as it wakes, which must not be halfway through building.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var menu = root.AddComponent<DebugMenu>();
        var fontSize = canvas.Rect!.Size.Y / 20;
        var label = PanelParts.Label(root, "Fps", 16, 8, fontSize * 6, fontSize * 1.3f, PREFIX, fontSize, Color.Yellow, font);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Object.SetActive(false);
        menu._label = label;
        root.SetActive(true);
        return menu;
    }

    public void Construct(IInputSource input, IStoredSettings settings)
    {
        _input = input;
        _settings = settings;
    }

    protected override void Awake()
    {
        // Only one overlay: a second copy removes itself.
        if (Scene?.FindAll<DebugMenu>(includeInactive: true).Any(m => m != this && !m.IsDestroyed) == true)
            Object.Destroy();
    }

    protected override void Start() => Apply(_settings.GetInt(SAVE_KEY) == 1);

    protected override void Update()
    {
        _frames++;
        _elapsed += Scene?.Loop?.DeltaMs ?? 0;
        if (_elapsed > 1000)
        {
            _rate = _frames;
            _frames = 0;
            _elapsed -= 1000;
            if (IsOn && _label is not null)
                _label.Content = PREFIX + _rate;
        }

        if (_input is not null && _input.IsKeyPressed(Key.A) && !Typing())
        {
            Apply(!IsOn);
            _settings.SetInt(SAVE_KEY, IsOn ? 1 : 0);
        }
    }

    private void Apply(bool on)
    {
        IsOn = on;
        if (_label is null)
            return;
        _label.Content = PREFIX + _rate;
        _label.Object.SetActive(on);
    }

    // The letter typed into a name field is not a shortcut.
    private bool Typing() => Scene?.FindAll<TextInput>().Any(t => t.IsFocused) ?? false;
}

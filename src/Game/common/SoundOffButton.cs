using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;

namespace Durak.Game.Common;

/// <summary>The mute button: two pictures, the player's mute flag and the stored "sound" setting kept in step.</summary>
public sealed class SoundOffButton : Component
{
    public const string SAVE_KEY = "sound";

    private SceneObject? _offImage;
    private SceneObject? _onImage;
    private SoundsPlayer _soundsPlayer = null!;
    private IStoredSettings _settings = null!;
    private Button? _button;

    public void Construct(SoundsPlayer soundsPlayer, IStoredSettings settings)
    {
        _soundsPlayer = soundsPlayer;
        _settings = settings;
        // Muted before the first menu is shown: a muted player must not hear the menu appear at launch.
        _soundsPlayer.Disable(settings.GetInt(SAVE_KEY) == 1);
    }

    /// <summary>Scene data: the picture shown while muted and the one shown while sound is on.</summary>
    public void SetScene(SceneObject offImage, SceneObject onImage)
    {
        _offImage = offImage;
        _onImage = onImage;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
            _button.Click += SwitchSound;
    }

    protected override void Start() => SetSoundOn(_settings.GetInt(SAVE_KEY) == 1);

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= SwitchSound;
    }

    /// <summary>True mutes: the stored value, the pictures and the player's flag follow.</summary>
    public void SetSoundOn(bool value)
    {
        _settings.SetInt(SAVE_KEY, value ? 1 : 0);
        _offImage?.SetActive(value);
        _onImage?.SetActive(!value);
        _soundsPlayer.Disable(value);
    }

    public void SwitchSound() => SetSoundOn(!_soundsPlayer.Disabled);
}

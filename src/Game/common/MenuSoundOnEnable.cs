using Durak.Engine.Scenes;

namespace Durak.Game.Common;

/// <summary>Plays the menu sound each time its screen or popup is shown.</summary>
public sealed class MenuSoundOnEnable : Component
{
    private SoundsPlayer _soundsPlayer = null!;

    public void Construct(SoundsPlayer soundsPlayer) => _soundsPlayer = soundsPlayer;

    protected override void OnEnable()
    {
        if (Constructed)
            _soundsPlayer.PlayMenuAppear();
    }
}

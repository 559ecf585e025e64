using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.Menus;

/// <summary>The end-of-game window over a presenter, with the shared popups, adverts, a scripted starter and keys.</summary>
internal sealed class EndGameKit
{
    public EndGameKit(Scene scene, UIRoom room, UIPlayer human, UserData user, AddCoinsRequest coins)
    {
        Room = room;
        Human = human;
        Kit = new MenuKit(scene);
        Sounds = new SceneObject("Sounds", Kit.Canvas).AddComponent<SoundsPlayer>();
        Pointer = new PointerInput(scene, Input);
        Window = EndGameWindow.Create(Kit.Canvas, _ => null);
        Kit.World().With(new SoundsInstaller(Sounds))
            .Fake<IAudioDevice>(Audio).Fake(human).Fake(user).Fake(room).Fake<IGameStarter>(Starter).Fake(coins).Fake(Pointer)
            .Serve(Sounds.Object, Window.Object);
    }

    public UIRoom Room { get; }
    public UIPlayer Human { get; }
    public MenuKit Kit { get; }
    public SilentAudioDevice Audio { get; } = new();
    public SoundsPlayer Sounds { get; }
    public ScriptedInput Input { get; } = new();
    public PointerInput Pointer { get; }
    public ScriptedStarter Starter { get; } = new();
    public EndGameWindow Window { get; }

    /// <summary>The presenter's word that the human went out (or was left as the durak) with this net result.</summary>
    public void HumanFinishes(int reward, bool durak = false, int place = 1)
    {
        Human.Reward = reward;
        Room.RaisePlayerWin(Human, place, durak);
    }

    public void PressKey(Key key, Action frame)
    {
        Input.PressKey(key);
        frame();
        Input.EndFrame();
    }
}

/*
 * Checks that the button's state tint reaches its whole visible hierarchy and fades over time.
 * Build makes the button and its graphics in a scene run by a VirtualLoop, and the tests move that
 * virtual clock by hand, so fades are checked without real waiting.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;

namespace Durak.Game.Tests.Common;

public class MultiTargetButtonTests
{
    [Fact]
    public void A_disabled_button_greys_its_icon_and_label_too_but_not_a_hidden_child()
    {
        using var loop = new VirtualLoop();
        var (button, background, icon, label, hidden) = Build(loop);

        button.Interactable = false;
        loop.Advance(200);

        foreach (var graphic in new Graphic[] { background, icon, label })
            Assert.Equal(button.DisabledColor, graphic.StateTint);
        // The inactive badge is left out and keeps its white tint.
        Assert.Equal(Color.White, hidden.StateTint);
        // The tint is kept apart from the authored colours.
        Assert.Equal(new Color(1, 0.9f, 0.2f), icon.Color);
    }

    [Fact]
    public void State_colours_cross_fade_over_the_fade_duration()
    {
        using var loop = new VirtualLoop();
        var (button, background, _, label, _) = Build(loop);
        button.FadeDuration = 0.2f;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1);

        button.OnPointerDown(new PointerEventData());
        loop.Advance(100);
        var halfway = label.StateTint.R;
        loop.Advance(150);

        // Halfway from 1 to 0.5 is 0.75; the wide range leaves room for frame steps. The further
        // 150 ms bring the total to 250, past the 200 ms fade.
        Assert.InRange(halfway, 0.55f, 0.95f);
        Assert.Equal(button.PressedColor, label.StateTint);
        Assert.Equal(button.PressedColor, background.StateTint);
    }

    private static (MultiTargetButton, Image, Image, Text, Image) Build(VirtualLoop loop)
    {
        var scene = new Scene(loop.Loop);
        var canvas = Canvas.Create(scene, "Canvas").Object;
        var root = new SceneObject("Button", canvas);
        var background = root.AddComponent<Image>();
        var icon = new SceneObject("Icon", root).AddComponent<Image>();
        icon.Color = new Color(1, 0.9f, 0.2f);
        // The label hangs under the icon, not the root, so the tint has to go deeper than direct
        // children.
        var label = new SceneObject("Label", icon.Object).AddComponent<Text>();
        var hidden = new SceneObject("Badge", root).AddComponent<Image>();
        hidden.Object.SetActive(false);
        var button = root.AddComponent<MultiTargetButton>();
        // One frame runs before the tests touch the button, so they start from a settled state.
        loop.RunFrame();
        return (button, background, icon, label, hidden);
    }
}

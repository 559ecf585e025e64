/*
 * Checks that a toggle group keeps a single toggle on, whether it is switched by property, click
 * or silent call. Each toggle writes its changes to one shared log, so the assertions cover the
 * order of notifications as well as the final state.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Engine.Tests.UI;

public sealed class ToggleTests
{
    private static readonly PointerEventData Click = new();

    [Fact]
    public void Group_keeps_one_toggle_on_and_reports_each_change()
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene, "ui");
        var group = canvas.Object.AddComponent<ToggleGroup>();
        var log = new List<string>();
        // ToArray builds the toggles once; a lazy query would create new objects on each
        // enumeration.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var obj = new SceneObject($"players{i + 2}", canvas.Object);
            var toggle = obj.AddComponent<Toggle>();
            toggle.Checkmark = new SceneObject("check", obj).AddComponent<Image>();
            toggle.Group = group;
            toggle.ValueChanged += on => log.Add($"{i}:{on}");
            return toggle;
        }).ToArray();

        toggles[0].IsOn = true;
        toggles[1].OnPointerClick(Click);
        // The others switch off before the new one reports that it is on.
        Assert.Equal(["0:True", "0:False", "1:True"], log);
        Assert.Same(toggles[1], group.ActiveToggle);
        Assert.Equal([false, true, false], toggles.Select(t => t.Checkmark!.Enabled));

        // Clicking the one that is on leaves it on; turning one on silently still switches the others off.
        toggles[1].OnPointerClick(Click);
        Assert.True(toggles[1].IsOn);
        toggles[2].SetIsOnWithoutNotify(true);
        // Only the toggle switched on silently stays out of the log; the one it displaces still
        // reports "1:False".
        Assert.Equal(["0:True", "0:False", "1:True", "1:False"], log);

        // The group sits on the canvas object, so it disables the toggles beneath it.
        canvas.Object.AddComponent<CanvasGroup>().Interactable = false;
        toggles[0].OnPointerClick(Click);
        Assert.False(toggles[0].IsOn);
        Assert.False(toggles[0].IsInteractable());
    }
}

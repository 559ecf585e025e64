using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Tests.TableUi.Players;

namespace Durak.Game.Tests.TableUi.Seats;

public class TurnLineTests
{
    // Five seats; each step "a>d" sets the attacker and the defender (-1 for none) and is followed by what the
    // line reads after it; {n} stands for seat n's name.
    [Theory]
    // Seat 2 attacks seat 3 and skips, the attack passes to seat 4, then to the human: the line keeps up.
    [InlineData("2>3", "Ходит игрок <color=yellow>{2}</color>!", "4>3", "Ходит игрок <color=yellow>{4}</color>!", "0>3", "Твой ход!")]
    // Seat 1 transfers onto seat 2: seat 1 attacks now, and the line names it.
    [InlineData("4>1", "Ходит игрок <color=yellow>{4}</color>!", "1>2", "Ходит игрок <color=yellow>{1}</color>!")]
    // Round over, next round: the line goes blank between them and comes back.
    [InlineData("1>0", "Защищайся!", "-1>-1", "", "0>1", "Твой ход!")]
    public void The_line_follows_every_change_of_roles(params string[] script)
    {
        using var f = new PlayersFixture(seats: 5, nameDraws: [0.2, 0.1, 0.2, 0.1, 0.2, 0.1, 0.7, 0.0]);
        // Seat 4 is the only "Борис": a line still naming the previous attacker shows.
        Assert.Equal(["Анна", "Анна", "Анна", "Борис"], f.Seats.Skip(1).Select(s => s.Name));
        var label = new SceneObject("TableText", f.View.Scene.Find("Seats")).AddComponent<Text>();
        var text = label.Object.AddComponent<UITableText>();
        text.SetScene(label);
        f.Serve(text);
        f.Loop.RunFrame();

        for (var i = 0; i < script.Length; i += 2)
        {
            var roles = script[i].Split('>').Select(int.Parse).ToArray();
            f.Room.Attacker = roles[0] < 0 ? null : f.Seats[roles[0]];
            f.Room.Defender = roles[1] < 0 ? null : f.Seats[roles[1]];
            f.Loop.RunFrame();
            var expected = script[i + 1];
            for (var s = 1; s < f.Seats.Count; s++)
                expected = expected.Replace("{" + s + "}", f.Seats[s].Name, StringComparison.Ordinal);
            Assert.Equal(expected, text.Content);
        }
    }
}

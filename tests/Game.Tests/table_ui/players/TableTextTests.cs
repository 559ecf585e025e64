/*
 * Checks the line of text that tells the human whose turn it is and what it may do. Build puts a
 * UITableText on the fixture's scene, SetRoles names the attacker and defender, and a frame must
 * run before the text reflects them. The tests also cover what blanks the line: a changed hand, a
 * transfer by the human, and a table without roles.
 */
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Players;

public class TableTextTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The label and the services are
    /// supplied before the first frame, which runs here so that later role changes reach a
    /// component already running.
    /// </summary>
    private static (PlayersFixture F, UITableText Text) Build(int seats = 4)
    {
        var f = new PlayersFixture(seats);
        var obj = new Durak.Engine.Scenes.SceneObject("TableText", f.View.Scene.Find("Seats"));
        var label = obj.AddComponent<Durak.Engine.UI.Text>();
        var text = obj.AddComponent<UITableText>();
        text.SetScene(label);
        f.Serve(text);
        f.Loop.RunFrame();
        return (f, text);
    }

    // Seats by index, -1 for none. With three players the human may neither attack nor defend.
    [Theory]
    [InlineData(-1, -1, TableTextType.None, "")]
    [InlineData(0, 1, TableTextType.YouTurn, "Твой ход!")]
    [InlineData(1, 0, TableTextType.Defend, "Защищайся!")]
    [InlineData(2, 1, TableTextType.AnotherUserTurn, "Ходит игрок <color=yellow>{2}</color>!")]
    [InlineData(3, 2, TableTextType.AnotherUserTurn, "Ходит игрок <color=yellow>{3}</color>!")]
    public void The_line_tells_the_human_whose_turn_it_is(int attacker, int defender, TableTextType type, string expected)
    {
        var (f, text) = Build();
        using var _ = f;
        SetRoles(f, attacker, defender);
        f.Loop.RunFrame();

        Assert.Equal(type, text.TextType);
        // Seat names exist only once the fixture has dressed the seats, so the rows carry {2} and
        // {3} as seat indexes to fill in here.
        var named = expected.Replace("{2}", f.Seats[2].Name).Replace("{3}", f.Seats[3].Name);
        Assert.Equal(named, text.Content);
        // With an empty name the comparison above would still hold while telling the human
        // nothing.
        Assert.NotEqual("", f.Seats[2].Name);
    }

    [Fact]
    public void The_line_empties_as_soon_as_the_humans_hand_changes()
    {
        var (f, text) = Build();
        using var _ = f;
        SetRoles(f, 1, 0);
        f.Loop.RunFrame();
        Assert.Equal("Защищайся!", text.Content);

        f.Deal(f.Human, 1);
        f.Loop.RunFrame();
        Assert.Equal("", text.Content);

        // Only a change of roles brings it back.
        f.Loop.RunFrames(5);
        Assert.Equal("", text.Content);
        SetRoles(f, 0, 1);
        f.Loop.RunFrame();
        Assert.Equal("Твой ход!", text.Content);
    }

    [Fact]
    public void After_the_humans_transfer_the_next_change_of_roles_stays_blank_and_the_one_after_shows()
    {
        var (f, text) = Build();
        using var _ = f;
        SetRoles(f, 1, 0);
        f.Loop.RunFrame();

        // The human transfers onto seat 2: the defence moves on, the human attacks now.
        f.Human.AfterTransfer = true;
        // The flag is set before the roles so that the same frame sees both. That role change uses
        // the flag up, which is why the next one shows its line again.
        SetRoles(f, 0, 2);
        f.Loop.RunFrame();
        Assert.Equal("", text.Content);
        Assert.False(f.Human.AfterTransfer);

        SetRoles(f, 2, 3);
        f.Loop.RunFrame();
        Assert.Equal($"Ходит игрок <color=yellow>{f.Seats[2].Name}</color>!", text.Content);
    }

    [Fact]
    public void Between_rounds_the_line_is_empty()
    {
        var (f, text) = Build();
        using var _ = f;
        // A line is shown first, so the empty text at the end proves it was cleared.
        SetRoles(f, 0, 1);
        f.Loop.RunFrame();
        SetRoles(f, -1, -1);
        f.Loop.RunFrame();

        Assert.Equal(TableTextType.None, text.TextType);
        Assert.Equal("", text.Content);
    }

    [Theory]
    // the human holds a card of a value on the table and the defender has room: it may throw in
    [InlineData("7H", "7C 9D", UITableText.THROW_IN)]
    // nothing of the table's values: the human can only wait, and the line says nothing
    [InlineData("7H", "8C 9D", "")]
    [InlineData("", "8C 9D", UITableText.YOU_TURN)]
    public void The_line_says_what_the_attacking_human_may_do_at_an_open_table(string onTable, string hand, string expected)
    {
        var (f, text) = Build();
        using var _ = f;
        foreach (var card in Durak.Game.Tests.Rules.Cards.Many(hand))
            f.Human.Hand.FakeAdd(card);
        // Six cards in the defender's hand leave room for another attack card, so only the values
        // in the human's hand decide between the rows.
        f.Deal(f.Seats[2], 6);
        foreach (var card in Durak.Game.Tests.Rules.Cards.Many(onTable))
            f.View.Table.Table.AddAttack(card);
        // A change in the human's hand empties the line, so it gets a frame of its own before the
        // roles are set; in the same frame it could blank the text being tested.
        f.Loop.RunFrame();
        SetRoles(f, 0, 2);
        f.Loop.RunFrame();

        Assert.Equal(expected, text.Content);
    }

    /// <summary>
    /// A negative index clears the role. No frame runs here, so the caller must run one before
    /// reading the text.
    /// </summary>
    private static void SetRoles(PlayersFixture f, int attacker, int defender)
    {
        f.Room.Attacker = attacker < 0 ? null : f.Seats[attacker];
        f.Room.Defender = defender < 0 ? null : f.Seats[defender];
    }
}

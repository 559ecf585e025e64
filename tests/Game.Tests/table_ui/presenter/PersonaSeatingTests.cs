using Durak.Game.ServerData;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>The opponents at one table are different people, none of them wearing the human's portrait or name.</summary>
public sealed class PersonaSeatingTests
{
    private const int GAMES = 150;

    private static readonly AvatarNamesRandomizer Weights = new();
    private static readonly string[] Portraits = Weights.Avatars(true).Select(a => a.Key).ToArray();

    // Between games the human may go to the menu (every seat is shown anew), pick another portrait (often one an
    // opponent wears), or play with fewer seats; seats that stay shown keep their personas.
    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(6, 4)]
    [InlineData(6, 5)]
    [InlineData(6, 6)]
    public void Many_seatings_never_repeat_a_name_or_a_portrait_nor_give_the_humans_or_the_other_sexs(int players, int seed)
    {
        var names = new NamesGenerator(new FolderTextResources(RepoPaths.Resources), new Random(seed));
        var male = names.Names.ToDictionary(n => n.Name, n => n.IsMale);
        using var f = new TableFixture(players, aiOpponents: false, seed: seed, names: names);
        var profile = f.Seats.Profile;
        var canvas = f.Scene.Find("Seats")!;
        var plan = new Random(seed * 7919);
        var listed = names.Names.Select(n => n.Name).ToArray();
        profile.Name = listed[0];

        for (var game = 0; game < GAMES; game++)
        {
            var worn = f.Room.Players.Skip(1).Where(s => s.Object.ActiveSelf).Select(s => s.Avatar.Portrait!.Key).ToList();
            switch (plan.Next(4))
            {
                case 0:
                    f.Room.Object.SetActive(false);
                    canvas.SetActive(false);
                    profile.Avatar = Portraits[plan.Next(Portraits.Length)];
                    profile.Name = listed[plan.Next(6)];
                    canvas.SetActive(true);
                    break;
                case 1 when worn.Count > 0:
                    profile.Avatar = worn[plan.Next(worn.Count)];
                    profile.Name = f.Room.Players[1 + plan.Next(worn.Count)].Name;
                    break;
            }

            var count = plan.Next(3) == 0 ? plan.Next(2, players + 1) : players;
            f.Seats.View.Settings.NumberOfPlayers = count;
            f.Room.StartGame();

            var opponents = f.Room.Players.Take(count).Skip(1).ToList();
            var seated = string.Join(", ", opponents.Select(s => $"{s.Name} {s.Avatar.Portrait!.Key}"));
            var context = $"game {game} of {count}, the human {profile.Name} in {profile.Avatar}: {seated}";
            Assert.All(opponents, s => Assert.True(s.Object.ActiveSelf, context));
            Assert.True(opponents.Select(s => s.Name).Distinct().Count() == opponents.Count, context);
            Assert.True(opponents.Select(s => s.Avatar.Portrait!.Key).Distinct().Count() == opponents.Count, context);
            Assert.DoesNotContain(profile.Avatar, opponents.Select(s => s.Avatar.Portrait!.Key));
            Assert.DoesNotContain(profile.Name, opponents.Select(s => s.Name));
            // At most six portraits are in use and ten suit a man, seven a woman: a fitting one is always free.
            Assert.All(opponents, s => Assert.False(Weights.LeansAway(s.Avatar.Portrait!.Key, male[s.Name]), context));
        }
    }
}

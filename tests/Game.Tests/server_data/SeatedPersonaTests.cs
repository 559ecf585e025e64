using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

/// <summary>Personas for one more seat at a table where some names and portraits are shown already.</summary>
public sealed class SeatedPersonaTests
{
    private const string NAMES = """
        [{"Name":"Аня","IsMale":false,"Chance":0.5},{"Name":"Боря","IsMale":true,"Chance":0.3},{"Name":"Вера","IsMale":false,"Chance":0.2}]
        """;

    private static HashSet<string> Set(string keys) => keys.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

    // Running weights for men: avatar_1..3 end at 1, 2, 3; avatar_4 at 3.01; avatar_108 ends the list at 5.85.
    // For women: avatar_1..3 end at 0.05, 0.1, 0.15; avatar_4 at 1.15; avatar_107 at 4.55 of 4.75.
    // A single draw repeats for ever, so every redraw gives the same key and the list walk decides.
    [Theory]
    [InlineData(true, "", new[] { 0.0 }, "avatar_1")]
    [InlineData(true, "avatar_1", new[] { 0.0, 0.5 }, "avatar_3")]
    // avatar_4 is a woman's: drawn again even though it is free.
    [InlineData(true, "", new[] { 3.005 / 5.85, 0.0 }, "avatar_1")]
    [InlineData(true, "avatar_1", new[] { 0.0 }, "avatar_2")]
    [InlineData(false, "", new[] { 0.0 }, "avatar_4")]
    // The walk goes on past the end of the list to its start.
    [InlineData(true, "avatar_108", new[] { 0.9999 }, "avatar_1")]
    // Every portrait that suits a man is in use: a free woman's portrait rather than a second copy.
    [InlineData(true, "avatar_1,avatar_2,avatar_3,avatar_6,avatar_7,avatar_102,avatar_104,avatar_105,avatar_107,avatar_108",
        new[] { 0.0 }, "avatar_4")]
    [InlineData(false, "avatar_4,avatar_5,avatar_7,avatar_101,avatar_103,avatar_106,avatar_107", new[] { 0.0 }, "avatar_1")]
    // Nothing is free at all: the draw stands.
    [InlineData(false,
        "avatar_1,avatar_2,avatar_3,avatar_4,avatar_5,avatar_7,avatar_101,avatar_102,avatar_103,avatar_104,avatar_105,avatar_106,avatar_107,avatar_108",
        new[] { 0.5 }, "avatar_101")]
    public void An_avatar_in_use_or_meant_for_the_other_sex_is_drawn_again_and_then_the_list_is_walked(bool male, string used,
        double[] draws, string expected)
    {
        var avatars = new AvatarNamesRandomizer(new ScriptedRandom(draws));

        Assert.Equal(expected, avatars.GetAvatarName(male, Set(used)));
    }

    [Theory]
    [InlineData("", new[] { 0.0, 0.1 }, "Аня", "avatar_4")]
    [InlineData("Аня", new[] { 0.0, 0.6, 0.0 }, "Боря", "avatar_1")]
    // Drawn seated every time: the next free name of the list, dressed for a man.
    [InlineData("Аня", new[] { 0.0 }, "Боря", "avatar_1")]
    [InlineData("Вера", new[] { 0.9 }, "Аня", "avatar_107")]
    // Every name is seated: the draw stands.
    [InlineData("Аня,Боря,Вера", new[] { 0.6 }, "Боря", "avatar_102")]
    public void A_seated_name_is_drawn_again_and_the_avatar_suits_the_name_kept(string seated, double[] draws, string name,
        string avatar)
    {
        var names = new NamesGenerator(NAMES, new ScriptedRandom(draws));

        Assert.Equal((name, avatar), names.GetRandomName(Set(seated), new HashSet<string>()));
    }

    [Fact]
    public void The_lean_of_a_portrait_is_read_from_its_two_weights()
    {
        var avatars = new AvatarNamesRandomizer();
        string[] men = ["avatar_1", "avatar_2", "avatar_3", "avatar_6", "avatar_102", "avatar_104", "avatar_105", "avatar_108"];
        string[] women = ["avatar_4", "avatar_5", "avatar_101", "avatar_103", "avatar_106"];
        var all = avatars.Avatars(true).Select(a => a.Key).ToList();

        Assert.Equal(men, all.Where(k => avatars.LeansAway(k, male: false)));
        Assert.Equal(women, all.Where(k => avatars.LeansAway(k, male: true)));
    }
}

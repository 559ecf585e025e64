/*
 * Checks how a computer seat gets its name, avatar and emotions, which are all weighted random
 * draws. Scripted random values pin down the exact boundaries between choices, while seeded
 * generators measure rates over many draws against a tolerance. The last tests load the shipped
 * resource folder and check that its lists keep the rules the draws depend on.
 */
using System.Text.Json;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class BotPersonaTests
{
    /// <summary>
    /// Running weights are 0.5, 0.8 and 1.0, which are the boundaries the draws below are placed
    /// around.
    /// </summary>
    private const string NAMES = """
        [{"Name":"Аня","IsMale":false,"Chance":0.5},{"Name":"Боря","IsMale":true,"Chance":0.3},{"Name":"Вера","IsMale":false,"Chance":0.2}]
        """;

    /// <summary>
    /// A weight left out counts like zero: no entry has one for Take, and only "glad" can be drawn
    /// for Win.
    /// </summary>
    private const string EMOTIONS = """
        [{"Name":"glad","Win":1,"Start":1},{"Name":"sad","Fail":3,"Win":0,"Start":3},{"Name":"odd","Draw":1,"Start":0}]
        """;

    /// <summary>
    /// The comparison is strict: a draw of 0.5 does not fall below the first total of 0.5, so it
    /// passes on to the second name, which holds up to 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Аня")]
    [InlineData(0.5, "Боря")]
    [InlineData(0.79, "Боря")]
    [InlineData(0.81, "Вера")]
    [InlineData(0.99, "Вера")]
    public void A_name_is_the_first_whose_running_weight_exceeds_the_draw(double draw, string expected)
    {
        // The first scripted value picks the name. The result also carries an avatar, which leaves
        // the 0 for that draw.
        var names = new NamesGenerator(NAMES, new ScriptedRandom(draw, 0));

        Assert.Equal(expected, names.GetRandomName().Name);
    }

    [Fact]
    public void Weights_that_fall_short_of_the_draw_give_the_first_name()
    {
        // The weights add up to 0.4, so a draw of 0.95 runs off the end of the list and falls back
        // to its first entry.
        var names = new NamesGenerator("""[{"Name":"Аня","Chance":0.2},{"Name":"Боря","IsMale":true,"Chance":0.2}]""", new ScriptedRandom(0.95, 0));

        Assert.Equal("Аня", names.GetRandomName().Name);
    }

    /// <summary>
    /// Fractions are written over the list's total weight, so the numerator is the position
    /// reached: 2.5 of 5.85 lies inside the first three men's avatars, which weigh 3 together, and
    /// 3.05 lies just past them.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, "avatar_1")]
    [InlineData(true, 2.5 / 5.85, "avatar_3")]
    [InlineData(true, 3.05 / 5.85, "avatar_6")]
    [InlineData(true, 0.9999, "avatar_108")]
    [InlineData(false, 0.0, "avatar_1")]
    [InlineData(false, 2.2 / 4.75, "avatar_7")]
    [InlineData(false, 0.9999, "avatar_108")]
    public void An_avatar_follows_the_weights_of_the_names_gender(bool male, double draw, string expected) =>
        Assert.Equal(expected, new AvatarNamesRandomizer(new ScriptedRandom(draw)).GetAvatarName(male));

    [Fact]
    public void The_avatar_lists_have_their_totals_and_only_men_get_avatar_6()
    {
        var avatars = new AvatarNamesRandomizer();

        // Compared to three decimals, because a sum of doubles need not be exact.
        Assert.Equal(5.85, avatars.TotalChance(true), 3);
        Assert.Equal(4.75, avatars.TotalChance(false), 3);
        Assert.Contains(avatars.Avatars(true), a => a.Key == "avatar_6");
        Assert.DoesNotContain(avatars.Avatars(false), a => a.Key == "avatar_6");
    }

    [Fact]
    public void A_man_gets_one_of_the_first_three_avatars_about_half_the_time()
    {
        var avatars = new AvatarNamesRandomizer(new Random(11));

        // The expected share is 3 / 5.85, about 0.513. Over 20000 draws the standard deviation is
        // about 0.0035, so a margin of 0.02 is wide, and the seed makes the run repeatable.
        var share = Enumerable.Range(0, 20000).Count(_ => avatars.GetAvatarName(true) is "avatar_1" or "avatar_2" or "avatar_3") / 20000.0;

        Assert.InRange(share, 3 / 5.85 - 0.02, 3 / 5.85 + 0.02);
    }

    [Fact]
    public void Dressed_from_the_shipped_names_a_seat_rarely_gets_a_portrait_of_the_other_sex()
    {
        // The portraits drawn as men or as women; the rest (avatar_7, avatar_107, avatar_108) could be anyone.
        string[] men = ["avatar_1", "avatar_2", "avatar_3", "avatar_6", "avatar_102", "avatar_104", "avatar_105"];
        string[] women = ["avatar_4", "avatar_5", "avatar_101", "avatar_103", "avatar_106"];
        var names = new NamesGenerator(new FolderTextResources(ShippedResources()), new Random(23));
        // Looks up the gender behind a drawn name. ToDictionary throws on a duplicate key, so this
        // needs the names to be unique.
        var male = names.Names.ToDictionary(n => n.Name, n => n.IsMale);

        // Materialised once so that the four shares are counted over the same draws; a lazy query
        // would draw anew for each.
        var draws = Enumerable.Range(0, 40_000).Select(_ => names.GetRandomName()).ToList();
        // The share is taken among seats of the given gender, not among all draws, so the mix of
        // genders in the list does not affect it.
        double Share(bool isMale, string[] portraits)
        {
            var seats = draws.Where(d => male[d.Name] == isMale).ToList();
            return seats.Count(d => portraits.Contains(d.Avatar)) / (double)seats.Count;
        }

        // Of the women's total of 4.75, portraits of men weigh 0.35 and of women 3.5. Of the men's
        // 5.85, portraits of women weigh 0.05 and of men 4.6. The remaining 0.9 and 1.2 belong to
        // the portraits in neither array.
        Assert.InRange(Share(false, men), 0.35 / 4.75 - 0.015, 0.35 / 4.75 + 0.015);
        // The expected share is under one percent, so the lower bound is simply zero.
        Assert.InRange(Share(true, women), 0, 0.05 / 5.85 + 0.005);
        Assert.InRange(Share(false, women), 3.5 / 4.75 - 0.02, 3.5 / 4.75 + 0.02);
        Assert.InRange(Share(true, men), 4.6 / 5.85 - 0.02, 4.6 / 5.85 + 0.02);
    }

    /// <summary>
    /// The base chances are 0.3 for Start, 0.1 for Fail and 0.001 for Draw; Win at twice its base
    /// gives 0.1, so its base is 0.05. A multiplier of 10 would make Start 3, which means a certain
    /// reaction.
    /// </summary>
    [Theory]
    [InlineData(BotEmojiType.Start, 1f, 0.3)]
    [InlineData(BotEmojiType.Draw, 1f, 0.001)]
    [InlineData(BotEmojiType.Fail, 1f, 0.1)]
    [InlineData(BotEmojiType.Start, 0f, 0)]
    [InlineData(BotEmojiType.Win, 2f, 0.1)]
    [InlineData(BotEmojiType.Start, 10f, 1)]
    public void A_seat_reacts_at_the_base_chance_times_its_multiplier(BotEmojiType type, float multiplier, double expected)
    {
        var emotions = new BotEmojiData(EMOTIONS, new Random(5));

        var rate = Enumerable.Range(0, 100_000).Count(_ => emotions.GetRandomEmoji(type, multiplier) != "") / 100_000.0;

        // The relative margin suits the common events and the absolute one the rare: at 0.001
        // between 35 and 165 reactions in 100000 pass, and at 0 fewer than about 50.
        Assert.InRange(rate, expected * 0.85 - 0.0005, expected * 1.15 + 0.0005);
    }

    /// <summary>
    /// For Start the weights are 1 and 3: a draw of 0.2 reaches 0.8 of 4 and stays with "glad",
    /// while 0.3 reaches 1.2 and moves on to "sad". An event nobody is weighted for, or a value
    /// outside the enum, gives an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(BotEmojiType.Win, 0.0, "glad")]
    [InlineData(BotEmojiType.Win, 0.99, "glad")]
    [InlineData(BotEmojiType.Start, 0.2, "glad")]
    [InlineData(BotEmojiType.Start, 0.3, "sad")]
    [InlineData(BotEmojiType.Take, 0.5, "")]
    [InlineData((BotEmojiType)42, 0.5, "")]
    public void The_emotion_is_drawn_among_those_weighted_for_the_event(BotEmojiType type, double draw, string expected)
    {
        // The first draw passes the reaction test; the second picks the emotion.
        var emotions = new BotEmojiData(EMOTIONS, new ScriptedRandom(0, draw));

        Assert.Equal(expected, emotions.GetRandomEmoji(type, 1));
    }

    [Fact]
    public void Missing_or_empty_name_lists_fail_at_start_up_with_the_resource_named()
    {
        // Both a source without the resource and a list without entries must throw from the
        // constructor, before any name is asked for.
        var missing = Assert.Throws<InvalidOperationException>(() => new NamesGenerator(new DelegateTextResources(_ => null)));
        var empty = Assert.Throws<InvalidOperationException>(() => new NamesGenerator("[]"));

        Assert.Contains("Configs/bot_names", missing.Message, StringComparison.Ordinal);
        Assert.Contains("Configs/bot_names", empty.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => new BotEmojiData(new DelegateTextResources(_ => null)));
    }

    private static string ShippedResources()
    {
        // Climbs from the test binaries towards the root until a parent holds the resource folder,
        // so the tests do not depend on the build's output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "Resources");
            if (Directory.Exists(candidate))
                return candidate;
        }

        throw new DirectoryNotFoundException("src/Desktop/Resources");
    }

    [Fact]
    public void The_shipped_names_are_many_of_both_genders_and_weigh_about_one()
    {
        var names = new NamesGenerator(new FolderTextResources(ShippedResources()));

        Assert.True(names.Names.Count >= 60);
        Assert.True(names.Names.Count(n => n.IsMale) >= 25 && names.Names.Count(n => !n.IsMale) >= 25);
        // The draw is compared with the running weights directly: a total below 1 hands the
        // shortfall to the first name, and one above 1 cuts into the chances of the last names.
        Assert.InRange(names.Names.Sum(n => n.Chance), 0.98, 1.02);
        Assert.Equal(names.Names.Count, names.Names.Select(n => n.Name).Distinct().Count());
        // One capitalised Cyrillic word. Ё and ё lie outside the А-Я and а-я ranges, so they are
        // listed separately.
        Assert.All(names.Names, n => Assert.Matches("^[А-ЯЁ][а-яё]+$", n.Name));
    }

    [Fact]
    public void The_shipped_emotions_cover_every_picture_and_every_event_has_fitting_ones()
    {
        var resources = ShippedResources();
        var emotions = new BotEmojiData(new FolderTextResources(resources));

        // Fixes the order as well as the set: exactly emoji_1 to emoji_16.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => $"emoji_{i}"), emotions.List.Select(e => e.Name));
        Assert.All(emotions.List, e => Assert.True(File.Exists(Path.Combine(resources, "Images", "Emoji", e.Name + ".png")), e.Name));
        // An event without a single weighted emotion would make every reaction to it an empty
        // string.
        foreach (var type in Enum.GetValues<BotEmojiType>())
            Assert.Contains(emotions.List, e => e.Get(type) > 0);

        string Best(BotEmojiType type) => emotions.List.MaxBy(e => e.Get(type))!.Name;
        Assert.Contains(Best(BotEmojiType.Win), new[] { "emoji_1", "emoji_2", "emoji_4" });
        Assert.Contains(Best(BotEmojiType.Fail), new[] { "emoji_5", "emoji_6", "emoji_7" });
        // A zero weight keeps an emotion from being drawn at all, so these can't appear for the
        // opposite outcome.
        Assert.All(emotions.List.Where(e => e.Name is "emoji_6" or "emoji_7"), e => Assert.Equal(0, e.Get(BotEmojiType.Win)));
        Assert.All(emotions.List.Where(e => e.Name is "emoji_1" or "emoji_4" or "emoji_15"), e => Assert.Equal(0, e.Get(BotEmojiType.Fail)));
        // Only has to finish without throwing; the text is not inspected.
        _ = JsonSerializer.Serialize(emotions.List);
    }
}

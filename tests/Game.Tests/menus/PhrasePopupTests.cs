/*
 * Follows a phrase or an emotion from the selector popup to the bubble over the human's seat, and
 * checks its effect on the daily quests. Both tests build a seat, attach it to a UIPlayer, and
 * serve the popup's canvas with a shop, that player and the quests. The first loads the shop
 * through a server fixture and works the tabs and the Ok button; the second uses an offline shop,
 * fills the grid by hand and calls SendPhrase directly.
 */
using BaseDurak.UI;
using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;
using Durak.Game.Tests.TableUi.Seats;

namespace Durak.Game.Tests.Menus;

public sealed class PhrasePopupTests
{
    [Fact]
    public void The_emotion_tab_lists_emotions_and_ok_shows_the_chosen_one_on_the_human_and_counts_it()
    {
        // The seed gives everyone two phrases and six emotions.
        using var f = ServerFixture.Create();
        Account.Create(f);
        var shop = new ShopData(f.Server);
        // The load is started inside the fixture's Enter scope, and Settle then lets it finish
        // before DataIsReady is checked.
        using (f.Enter())
            shop.Load();
        f.Settle();
        Assert.True(shop.DataIsReady);

        using var seat = new SeatFixture(controlled: true);
        var clock = new DayClock(3000);
        // A day whose set has the emotion quest.
        seat.Loop.RunFrame();
        var settings = new Durak.Engine.Settings.MemorySettings();
        settings.SetInt(QuestsData.FIRST_DAY, 2998);
        settings.SetInt(QuestsData.LAST_QUEST_DAY, 2999);
        var quests = new QuestsData(clock.Control, settings);
        // Single throws unless this day's set holds exactly one emotion quest, so a wrong day
        // setup fails here and not at the final count.
        var emoji = quests.Quests.GetQuests().Single(q => q.Type == QuestType.Emoji);
        var player = new SceneObject("Human", seat.Avatar.Object.Parent).AddComponent<UIPlayer>();
        player.SetScene(new SceneObject("Hand", player.Object).AddComponent<UIHand>(), seat.Avatar, null, null);
        var kit = new MenuArtKit(seat.Scene);
        var popup = ProfileViews.BuildPhrasePopup(kit.Canvas, kit.Art);
        kit.World().Fake(shop).Fake(player).Fake(quests).Serve(kit.Canvas);

        var shown = popup.ShowAsync();
        seat.Loop.RunFrame();
        Assert.True(shown.IsCompleted);
        var grid = popup.Grid!;
        Assert.Equal(["phrase_1", "phrase_2"], grid.Shown.Select(c => c.Key));
        Assert.Equal("phrase_1", popup.SelectedItem);

        popup.Object.Find("Window/Tabs/Эмоции")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(UIPhraseSelectorPopup.TabType.Emoji, popup.CurrentTab);
        Assert.Equal(shop.Emoji, grid.Shown.Select(c => c.Key));
        Assert.Equal("emoji_1", popup.SelectedItem);
        // The grid counts from zero, so index 2 is the third emotion, emoji_3.
        grid.Buttons[2].Press();

        // Back on the phrases the surplus cells hide; the chosen emotion is not a phrase, so the first is chosen.
        popup.Object.Find("Window/Tabs/Фразы")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(2, grid.Shown.Count());
        Assert.Equal("phrase_1", popup.SelectedItem);

        popup.Object.Find("Window/Tabs/Эмоции")!.GetComponent<Toggle>()!.IsOn = true;
        // The visit to the phrases reset the choice, so the emotion has to be pressed again before
        // Ok.
        grid.Buttons[2].Press();
        popup.Object.Find("Window/Ok")!.GetComponent<Button>()!.Press();
        seat.Advance(100);

        Assert.False(popup.IsShown);
        // The request for the picture shows which emotion was sent; the bubble alone would not
        // tell it from another.
        Assert.Contains("emoji_3", seat.Loader.Requests);
        Assert.True(seat.BubbleShown);
        Assert.Equal(1, emoji.Current);
    }

    [Fact]
    public void A_phrase_goes_to_the_humans_bubble_as_text_and_counts_no_quest()
    {
        using var seat = new SeatFixture(controlled: true);
        var clock = new DayClock(3000);
        var settings = new Durak.Engine.Settings.MemorySettings();
        settings.SetInt(QuestsData.FIRST_DAY, 2998);
        settings.SetInt(QuestsData.LAST_QUEST_DAY, 2999);
        var quests = new QuestsData(clock.Control, settings);
        var player = new SceneObject("Human", seat.Avatar.Object.Parent).AddComponent<UIPlayer>();
        player.SetScene(new SceneObject("Hand", player.Object).AddComponent<UIHand>(), seat.Avatar, null, null);
        var kit = new MenuArtKit(seat.Scene);
        var popup = ProfileViews.BuildPhrasePopup(kit.Canvas, kit.Art);
        kit.World().Fake(new ShopData(Server.Offline)).Fake(player).Fake(quests).Serve(kit.Canvas);
        popup.Show();
        // Replaces the grid's contents with two chosen keys. Pressing index 1 selects phrase_2,
        // whose text "Привет" is expected in the bubble, while phrase_101 is there to check its
        // label in the first cell.
        popup.Set(["phrase_101", "phrase_2"]);
        popup.Grid!.Buttons[1].Press();

        popup.SendPhrase();
        seat.Advance(100);

        Assert.True(seat.BubbleShown);
        Assert.Equal("Привет", seat.Phrase.Object.GetComponentInChildren<Text>()!.Content);
        // The day is set up with the same numbers as in the emotion test, so an emotion quest is
        // in the set and would show a wrongly counted phrase.
        Assert.All(quests.Quests.GetQuests(), q => Assert.Equal(0, q.Current));
        Assert.Equal("Хорошая попытка!", popup.Grid.Cells[0].Object.Find("Label")!.GetComponent<Text>()!.Content);
    }
}

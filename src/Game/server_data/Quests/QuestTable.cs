/*
 * Supplies the fixed data from which a day's quests are built. QuestsData calls both methods once
 * in its constructor, then picks one set by day and copies the base quest of each pair in it,
 * passing the pair's reward to Copy. Every kind named in a set therefore needs an entry in the
 * base dictionary, or the lookup throws.
 */
namespace Durak.Game.ServerData;

/// <summary>The base quest of every kind and the fourteen daily sets, each starting with the advert quest.</summary>
public static class QuestTable
{
    /// <summary>
    /// Copy replaces the reward for 0 or more, so only a negative number keeps the base one; 0
    /// would make the quest pay nothing.
    /// </summary>
    public const int NO_OVERRIDE = -1;

    /// <summary>
    /// Each key must equal its quest's own Type, since progress reports are matched against the
    /// copy's Type. A target of 0 would make a quest complete from the start.
    /// </summary>
    public static Dictionary<QuestType, Quest> CreateBase() => new()
    {
        [QuestType.LastCard] = new(QuestType.LastCard, "Забрать последнюю карту из колоды", 2, 4000),
        [QuestType.Transfer3] = new(QuestType.Transfer3, "Перевести 3 карты", 2, 2500),
        [QuestType.AddCard] = new(QuestType.AddCard, "Подкинуть карты", 20, 1000),
        [QuestType.Emoji] = new(QuestType.Emoji, "Показать эмоции в игре", 10, 1000),
        [QuestType.N1Win] = new(QuestType.N1Win, "Быть первым, кто выиграет игру", 1, 2500),
        [QuestType.Win3InRow] = new(QuestType.Win3InRow, "Победить 3 игры подряд", 3, 4000, breakable: true),
        [QuestType.N1Win2] = new(QuestType.N1Win2, "Занять первое место", 2, 4000),
        [QuestType.Add3CardInOneTurn] = new(QuestType.Add3CardInOneTurn, "Подкинуть 3 и более карты за ход", 5, 2500),
        [QuestType.Defend] = new(QuestType.Defend, "Отбить карты", 15, 1000),
        [QuestType.TrumpOnStart] = new(QuestType.TrumpOnStart, "Получить козырей в стартовой руке", 6, 2500),
        [QuestType.DefendJack] = new(QuestType.DefendJack, "Побить валетов", 6, 3500),
        [QuestType.AddTrump] = new(QuestType.AddTrump, "Подкинуть козырей", 20, 1000),
        [QuestType.Video] = new(QuestType.Video, "Посмотреть рекламу", 1, 9000),
        [QuestType.Transfer] = new(QuestType.Transfer, "Перевести карты", 5, 2500),
    };

    /// <summary>
    /// Row order is the rotation: the index is the previous quest day minus the first day, modulo
    /// the row count. With first day 100 and previous day 115, 15 mod 14 gives row 1. Adding or
    /// removing rows shifts the days that follow.
    /// </summary>
    public static (QuestType Type, int Reward)[][] CreateDailySets()
    {
        const int n = NO_OVERRIDE;
        // Add3CardInOneTurn at 2000 pays less than its base 2500. DefendJack at 3500 and Transfer
        // at 2500 match their base rewards, but would stay put if those changed.
        return
        [
            [(QuestType.Video, n), (QuestType.LastCard, n), (QuestType.Transfer, n), (QuestType.AddCard, n)],
            [(QuestType.Video, n), (QuestType.Emoji, n), (QuestType.N1Win, n), (QuestType.Win3InRow, n)],
            [(QuestType.Video, n), (QuestType.N1Win2, n), (QuestType.Add3CardInOneTurn, n), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.LastCard, n), (QuestType.TrumpOnStart, n), (QuestType.AddCard, n)],
            [(QuestType.Video, n), (QuestType.Add3CardInOneTurn, 2000), (QuestType.DefendJack, n), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.N1Win2, n), (QuestType.TrumpOnStart, 2000), (QuestType.AddTrump, n)],
            [(QuestType.Video, n), (QuestType.DefendJack, n), (QuestType.Transfer, n), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.N1Win2, n), (QuestType.Add3CardInOneTurn, 2000), (QuestType.AddCard, n)],
            [(QuestType.Video, n), (QuestType.LastCard, n), (QuestType.TrumpOnStart, 2000), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.DefendJack, 3500), (QuestType.Transfer, 2500), (QuestType.AddCard, n)],
            [(QuestType.Video, n), (QuestType.N1Win2, n), (QuestType.Add3CardInOneTurn, 2000), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.LastCard, n), (QuestType.TrumpOnStart, 2000), (QuestType.AddCard, n)],
            [(QuestType.Video, n), (QuestType.N1Win2, n), (QuestType.Transfer, n), (QuestType.Defend, n)],
            [(QuestType.Video, n), (QuestType.DefendJack, n), (QuestType.Add3CardInOneTurn, 2000), (QuestType.AddCard, n)],
        ];
    }
}

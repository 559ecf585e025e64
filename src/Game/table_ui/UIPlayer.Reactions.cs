using Durak.Engine.Timing;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

// An opponent's seat answers what happens at the table with an emotion or a phrase, now and then.
public sealed partial class UIPlayer
{
    /// <summary>Reactions start up to this many milliseconds late (exclusive), so several seats do not pop up together.</summary>
    public const int REACTION_DELAY_RANGE = 200;

    private BotEmojiData? _botEmojiData;
    private Random _random = Random.Shared;

    /// <summary>Tests replace the uniform choice of the reaction delay.</summary>
    internal Random Random { set => _random = value; }

    private void SubscribeReactions(UIRoom room, BotEmojiData botEmojiData)
    {
        _botEmojiData = botEmojiData;
        room.PlayerWin += (seat, _, fail) => ReactIfMine(seat, fail ? BotEmojiType.Fail : BotEmojiType.Win);
        room.PlayerTransfer += seat => ReactIfMine(seat, BotEmojiType.Transfer);
        room.PlayerBeat += seat => ReactIfMine(seat, BotEmojiType.Beat);
        room.PlayerTake += seat => ReactIfMine(seat, BotEmojiType.Take);
        room.PlayerAdditionalAttack += seat => ReactIfMine(seat, BotEmojiType.Attack);
        room.PlayerDraw += () =>
        {
            // A seat that has gone out draws nothing and has nothing to say about it.
            if (CardsCount > 0)
                React(BotEmojiType.Draw);
        };
        room.PlayerStart += () =>
        {
            if (_privet || !Object.ActiveInHierarchy)
                return;
            _privet = true;
            React(BotEmojiType.Start);
        };
    }

    private void ReactIfMine(UIPlayer seat, BotEmojiType type)
    {
        if (seat == this)
            React(type);
    }

    private void React(BotEmojiType type)
    {
        // A seat left out of this game is hidden and does not react.
        if (_botEmojiData is null || IsDestroyed || !Object.ActiveInHierarchy)
            return;
        ShowPhrase(_botEmojiData.GetRandomEmoji(type, EmojiMultipler));
    }

    /// <summary>Shows an emotion or a phrase by key a moment later; nothing for an empty key.</summary>
    public void ShowPhrase(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return;
        ShowLater(key, _random.Next(REACTION_DELAY_RANGE)).Forget(Scene?.Logger);
    }

    private async Task ShowLater(string key, int delayMs)
    {
        var tasks = MainLoop.Current?.Tasks ?? throw new InvalidOperationException("Seat reactions run on the main loop.");
        // Not cancelled: a reaction already on its way still shows.
        await tasks.Delay(delayMs);
        if (!IsDestroyed)
            _avatar?.ShowReaction(key);
    }
}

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

    private UIRoom? _room;

    private void SubscribeReactions(UIRoom room, BotEmojiData botEmojiData)
    {
        UnsubscribeReactions();
        _room = room;
        _botEmojiData = botEmojiData;
        room.PlayerWin += OnPlayerWin;
        room.PlayerTransfer += OnPlayerTransfer;
        room.PlayerBeat += OnPlayerBeat;
        room.PlayerTake += OnPlayerTake;
        room.PlayerAdditionalAttack += OnPlayerAdditionalAttack;
        room.PlayerDraw += OnPlayerDraw;
        room.PlayerStart += OnPlayerStart;
    }

    private void UnsubscribeReactions()
    {
        if (_room is not { } room)
            return;
        room.PlayerWin -= OnPlayerWin;
        room.PlayerTransfer -= OnPlayerTransfer;
        room.PlayerBeat -= OnPlayerBeat;
        room.PlayerTake -= OnPlayerTake;
        room.PlayerAdditionalAttack -= OnPlayerAdditionalAttack;
        room.PlayerDraw -= OnPlayerDraw;
        room.PlayerStart -= OnPlayerStart;
        _room = null;
    }

    protected override void OnDestroy() => UnsubscribeReactions();

    private void OnPlayerWin(UIPlayer seat, int place, bool fail) => ReactIfMine(seat, fail ? BotEmojiType.Fail : BotEmojiType.Win);

    private void OnPlayerTransfer(UIPlayer seat) => ReactIfMine(seat, BotEmojiType.Transfer);

    private void OnPlayerBeat(UIPlayer seat) => ReactIfMine(seat, BotEmojiType.Beat);

    private void OnPlayerTake(UIPlayer seat) => ReactIfMine(seat, BotEmojiType.Take);

    private void OnPlayerAdditionalAttack(UIPlayer seat) => ReactIfMine(seat, BotEmojiType.Attack);

    private void OnPlayerDraw()
    {
        // A seat that has gone out draws nothing and has nothing to say about it.
        if (CardsCount > 0)
            React(BotEmojiType.Draw);
    }

    private void OnPlayerStart()
    {
        if (_privet || !Object.ActiveInHierarchy)
            return;
        _privet = true;
        React(BotEmojiType.Start);
    }

    private void ReactIfMine(UIPlayer seat, BotEmojiType type)
    {
        if (seat == this)
            React(type);
    }

    private void React(BotEmojiType type)
    {
        // A seat left out of this game is hidden and does not react; a person says what it says itself.
        if (_botEmojiData is null || IsPerson || IsDestroyed || !Object.ActiveInHierarchy)
            return;
        ShowPhrase(_botEmojiData.GetRandomEmoji(type, EmojiMultipler));
    }

    /// <summary>Shows an emotion or a phrase by key a moment later; nothing for an empty key.</summary>
    public void ShowPhrase(string? key)
    {
        if (string.IsNullOrEmpty(key) || !HasLoop)
            return;
        ShowLater(key, _random.Next(REACTION_DELAY_RANGE)).Forget(Scene?.Logger);
    }

    private async Task ShowLater(string key, int delayMs)
    {
        // Not cancelled: a reaction already on its way still shows.
        await Tasks.Delay(delayMs);
        if (!IsDestroyed)
            _avatar?.ShowReaction(key);
    }
}

using Durak.Engine.Audio;
using Durak.Engine.Scenes;

namespace Durak.Game.Common;

/// <summary>The game's sound effects: one clip per moment of play, all silenced by the mute flag.</summary>
public sealed class SoundsPlayer : Component
{
    private AudioService _audioSource = null!;
    private bool _disabled;
    private Random _random = Random.Shared;

    // Clip names are the file names under Sounds/ without extension.
    private string _leagueSwap = "leagueSwap";
    private string _menuAppear = "menuAppear";
    private string _firstDealOfCards = "firstDealOfCards";
    private string _shortDealOfCards = "shortDealOfCards";
    private string _discardPile = "discardPile";
    private string _drawFromTable = "drawFromTable";
    private string _beat = "beat";
    private string _win_coins = "win_coins";
    private string _win = "win";
    private string _opponent_win_coins = "opponent_win_coins";
    private string _opponent_durak = "opponent_durak";
    private string _durak = "durak";
    private string _end_game_discard = "end_game_discard";
    private string _timerTick = "timerTick";
    private string[] _randomDealOfCard = ["randomDealOfCard_1", "randomDealOfCard_2", "randomDealOfCard_3", "randomDealOfCard_4"];
    private string[] _opponentAttack = ["opponentAttack_1", "opponentAttack_2", "opponentAttack_3"];

    public void Construct(AudioService audioSource)
    {
        _audioSource = audioSource;
        _audioSource.Muted.Value = _disabled;
    }

    public bool Disabled => _disabled;

    /// <summary>Where the array clips are picked from; tests give a seeded one.</summary>
    internal Random Random { set => _random = value; }

    /// <summary>Mutes or unmutes; the audio service follows, so a clip already playing falls silent too.</summary>
    public void Disable(bool value)
    {
        _disabled = value;
        if (_audioSource is not null)
            _audioSource.Muted.Value = value;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, unless muted.</summary>
    public void Play(string clip)
    {
        if (_disabled || _audioSource is null)
            return;
        _audioSource.Play(clip);
    }

    public void PlayLeagueSwap() => Play(_leagueSwap);
    public void PlayMenuAppear() => Play(_menuAppear);
    public void PlayFirstDealOfCards() => Play(_firstDealOfCards);
    public void PlayShortDealOfCards() => Play(_shortDealOfCards);
    public void PlayDiscardPile() => Play(_discardPile);
    public void PlayDrawFromTable() => Play(_drawFromTable);
    public void PlayBeat() => Play(_beat);
    public void PlayWinCoins() => Play(_win_coins);
    public void PlayWin() => Play(_win);
    public void PlayOpponentWinCoins() => Play(_opponent_win_coins);
    public void PlayOpponentDurak() => Play(_opponent_durak);
    public void PlayDurak() => Play(_durak);
    public void PlayEndGameDiscard() => Play(_end_game_discard);
    public void PlayTimerTick() => Play(_timerTick);
    public void PlayRandomDealOfCard() => Play(PickOne(_randomDealOfCard));
    public void PlayOpponentAttack() => Play(PickOne(_opponentAttack));

    private string PickOne(string[] clips) => clips.Length == 0 ? "" : clips[_random.Next(clips.Length)];
}

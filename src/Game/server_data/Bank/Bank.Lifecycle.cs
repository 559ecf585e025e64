namespace Durak.Game.ServerData;

// The pot's watch and what showing, hiding and a new game do to the flights.
public sealed partial class Bank
{
    // Between games the pot stays as it was: the next game's pot appears only once its stake is taken and the
    // presenter starts it, not when the finished game is cleared while the stake may still be refused.
    private async Task WatchBank(CancellationToken token)
    {
        int? shown = null;
        while (!token.IsCancellationRequested)
        {
            if (OnTable && CurrentBank != shown)
            {
                shown = CurrentBank;
                OnValuesChanged(shown.Value);
            }

            await Tasks.WaitUntil(() => OnTable && CurrentBank != shown || NewGame, token);
            if (NewGame)
                EndPayouts();
        }
    }

    // A bank without a presenter has only the payout table to show.
    private bool OnTable => _room is not { HasGame: false };

    // The presenter's Clear puts the place counter back to 0; no payout is due before someone goes out again.
    private bool NewGame => _paid.Count > 0 && _room.WinsCount == 0;

    // The flights and counts of a game that was cleared must not write over the seats of the next one.
    private void EndPayouts()
    {
        _paid.Clear();
        foreach (var tween in _tweens.ToArray())
            tween.Kill();
        _tweens.Clear();
        DestroyCoins();
    }

    protected override void OnEnable()
    {
        if (!OnTable)
            return;
        _tween?.Kill();
        _tween = null;
        ShowBank(CurrentBank);
    }

    protected override void OnDisable() => DestroyCoins();

    protected override void OnDestroy()
    {
        Unbind();
        DestroyCoins();
    }

    private void Unbind()
    {
        Cancel(ref _watch);
        if (_room is not null)
            _room.PlayersWin -= OnPlayersWin;
    }

    private void DestroyCoins()
    {
        foreach (var coin in _coins.ToArray())
            coin.Destroy();
        _coins.Clear();
    }
}

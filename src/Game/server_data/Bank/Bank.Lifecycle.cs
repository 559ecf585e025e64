using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

// The pot's watch and what showing, hiding and a new game do to the flights.
public sealed partial class Bank
{
    private async Task WatchBank(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            var bank = CurrentBank;
            OnValuesChanged(bank);
            await Tasks.WaitUntil(() => CurrentBank != bank || NewGame, token);
            if (NewGame)
                EndPayouts();
        }
    }

    // The presenter's Clear puts the place counter back to 0; no payout is due before someone goes out again.
    private bool NewGame => _paid.Count > 0 && _room?.WinsCount == 0;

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
        _watch.Cancel();
        _watch = new CancellationTokenSource();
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

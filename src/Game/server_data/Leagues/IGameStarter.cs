namespace Durak.Game.ServerData;

/// <summary>Takes what a game costs before it starts; <see cref="RequestResult.Ok"/> lets the table start.</summary>
public interface IGameStarter
{
    Task<RequestResult> TryPlay();
}

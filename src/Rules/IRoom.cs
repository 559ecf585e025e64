namespace BaseDurak;

/// <summary>The moves a seat may make.</summary>
public interface IRoom
{
    bool Attack(int playerId, Card card);

    bool Defend(int playerId, Card card, Card targetCard);

    void Take(int id);

    bool Transfer(int id, Card card);

    void Skip(int playerId);

    void Destroy();
}

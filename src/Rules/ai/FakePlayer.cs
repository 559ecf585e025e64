namespace BaseDurak.AI;

/// <summary>One seat as a computer opponent pictures it from the room's events.</summary>
public sealed class FakePlayer
{
    public FakePlayer(int id) => Id = id;

    public int Id { get; }
    public CardPack Pack { get; } = new();
    public bool Pass { get; set; }
    public bool Win { get; set; }
    public int CardsCount => Pack.Count;

    public void RemoveCard(Card card) => Pack.Draw(card);
}

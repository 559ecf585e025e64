namespace BaseDurak.Shared;

/// <summary>The cards one seat drew in one deal, in drawing order (possibly none).</summary>
public sealed record DistributionPack(int PlayerId, IReadOnlyList<Card> Cards);

namespace Durak.Backend;

/// <summary>An account of the backend. Anonymous accounts have an empty display name.</summary>
public sealed record BackendUser(string UserId, string DisplayName, bool IsAnonymous);

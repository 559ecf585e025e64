namespace Durak.Backend;

public interface IBackendAuth
{
    /// <summary>The signed-in user, or null. A user signed in on an earlier launch is current from the start.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>
    /// Signs in anonymously: creates the account on first use, or returns the remembered one.
    /// Faults with <see cref="BackendException"/> when the backend cannot be reached.
    /// </summary>
    Task<BackendUser> SignInAnonymouslyAsync();
}

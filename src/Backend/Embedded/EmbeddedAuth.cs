/*
 * Forwards sign-in and the current user to the EmbeddedBackend it was given, keeping no account
 * state itself.
 */
namespace Durak.Backend.Embedded;

internal sealed class EmbeddedAuth : IBackendAuth
{
    private readonly EmbeddedBackend _backend;

    public EmbeddedAuth(EmbeddedBackend backend) => _backend = backend;

    public BackendUser? CurrentUser => _backend.CurrentUser;

    public Task<BackendUser> SignInAnonymouslyAsync() => _backend.SignIn();
}

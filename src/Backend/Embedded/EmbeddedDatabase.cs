/*
 * Hands out references bound to one embedded backend; making one parses its path but touches no
 * data, which happens later through the reference.
 */
using Durak.Backend.Store;

namespace Durak.Backend.Embedded;

internal sealed class EmbeddedDatabase : IBackendDatabase
{
    private readonly EmbeddedBackend _backend;

    public EmbeddedDatabase(EmbeddedBackend backend)
    {
        _backend = backend;
        RootReference = new EmbeddedReference(backend, DbPath.Root);
    }

    public IDatabaseReference RootReference { get; }

    public IDatabaseReference Reference(string path) => new EmbeddedReference(_backend, DbPath.Parse(path));
}

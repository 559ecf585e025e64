namespace Durak.Backend.Tests.Support;

/// <summary>Collects what a value listener delivers, as JSON text ("null" for an absent node).</summary>
public sealed class Recorder
{
    public List<string> Values { get; } = [];

    public List<BackendException> Errors { get; } = [];

    public bool AllOnLoop { get; private set; } = true;

    public void OnValue(DataSnapshot snapshot)
    {
        AllOnLoop &= TestLoop.IsOnLoop;
        Values.Add(snapshot.Value?.ToJsonString() ?? "null");
    }

    public void OnError(BackendException error) => Errors.Add(error);

    public IDisposable Attach(IDatabaseReference reference) => reference.AddValueListener(OnValue, OnError);
}

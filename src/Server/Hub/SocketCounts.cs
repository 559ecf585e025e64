using System.Collections.Concurrent;

namespace Durak.Server.Hub;

/// <summary>
/// Open sockets by address and by account, each with its cap, so that one machine's flood of idle sockets is
/// turned away long before the instance runs short of memory.
/// </summary>
internal sealed class SocketCounts(int perAddress, int perAccount)
{
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);

    public int PerAddress => perAddress;

    public int PerAccount => perAccount;

    public bool TryOpenFromAddress(string address) => TryAdd("address:" + address, perAddress);

    public void CloseFromAddress(string address) => Remove("address:" + address);

    public bool TryOpenForAccount(string uid) => TryAdd("account:" + uid, perAccount);

    public void CloseForAccount(string uid) => Remove("account:" + uid);

    private bool TryAdd(string key, int cap)
    {
        while (true)
        {
            var current = _counts.GetOrAdd(key, 0);
            if (current >= cap)
                return false;
            if (_counts.TryUpdate(key, current + 1, current))
                return true;
        }
    }

    private void Remove(string key)
    {
        while (_counts.TryGetValue(key, out var current))
        {
            if (current <= 1 ? _counts.TryRemove(new KeyValuePair<string, int>(key, current)) : _counts.TryUpdate(key, current - 1, current))
                return;
        }
    }
}

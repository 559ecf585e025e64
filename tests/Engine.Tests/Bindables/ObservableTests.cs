/*
 * Checks that a bound handler gets the current value at once, then only differing values, and
 * nothing after its binding is disposed: 100 and 250, not the repeated 100 or the late 300.
 */
using Durak.Engine.Bindables;

namespace Durak.Engine.Tests.Bindables;

public sealed class ObservableTests
{
    [Fact]
    public void Notifies_real_changes_only_and_binding_runs_once_at_once()
    {
        var coins = new Observable<int>(100);
        var seen = new List<int>();
        var binding = coins.BindAndRun(seen.Add);

        coins.Value = 100;
        coins.Value = 250;
        binding.Dispose();
        coins.Value = 300;

        Assert.Equal(new[] { 100, 250 }, seen);
        Assert.Equal(300, (int)coins);
    }
}

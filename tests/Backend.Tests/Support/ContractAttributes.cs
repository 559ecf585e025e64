using Xunit.Abstractions;
using Xunit.Sdk;

namespace Durak.Backend.Tests.Support;

/// <summary>A contract suite's class that runs against the hosted backend, which needs PostgreSQL.</summary>
public interface IRemoteContract;

/// <summary>Which backend a contract suite's class runs against.</summary>
public abstract class ContractSuite
{
    protected abstract BackendKind Kind { get; }

    protected Task<ContractFixture> Open(bool signIn = true, TimeProvider? time = null) => ContractFixture.Create(Kind, signIn, time);
}

/// <summary>A fact of the contract suite: skipped, with the reason, where its backend cannot run.</summary>
[XunitTestCaseDiscoverer("Durak.Backend.Tests.Support.ContractFactDiscoverer", "Durak.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContractFactAttribute : FactAttribute;

/// <summary>A theory of the contract suite: skipped, with the reason, where its backend cannot run.</summary>
[XunitTestCaseDiscoverer("Durak.Backend.Tests.Support.ContractTheoryDiscoverer", "Durak.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContractTheoryAttribute : TheoryAttribute;

public sealed class ContractFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        ContractSkip.Reason(testMethod) is { } reason
            ? [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}

public sealed class ContractTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        ContractSkip.Reason(testMethod) is { } reason
            ? [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}

internal static class ContractSkip
{
    public static string? Reason(ITestMethod method) =>
        typeof(IRemoteContract).IsAssignableFrom(method.TestClass.Class.ToRuntimeType()) ? TestDatabase.Missing : null;
}

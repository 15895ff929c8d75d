using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quorvale.Window.Tests;

/// <summary>
/// Finds <see cref="WindowFactAttribute"/> tests. Under CI with no usable
/// display each one becomes a failing test that says why, instead of running
/// (the native window call would take the test host down) or skipping.
/// </summary>
public sealed class WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    private readonly FactDiscoverer _facts = new(diagnosticMessageSink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        string? problem = WindowTestDisplay.Problem;
        if (problem != null && WindowTestDisplay.IsCi)
        {
            return
            [
                new ExecutionErrorTestCase(
                    diagnosticMessageSink,
                    discoveryOptions.MethodDisplayOrDefault(),
                    discoveryOptions.MethodDisplayOptionsOrDefault(),
                    testMethod,
                    $"CI=true, so this window test must run, but no window can be opened: {problem} " +
                    "Run the tests through .ci/run or scripts/test, which start a virtual display."),
            ];
        }
        return _facts.Discover(discoveryOptions, testMethod, factAttribute);
    }
}

/*
 * Starts a run by handing the chosen test cases to a SideBySideAssemblyRunner in place of xUnit's
 * own.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

internal sealed class SideBySideExecutor : XunitTestFrameworkExecutor
{
    public SideBySideExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

    /// <summary>
    /// The base signature returns void, so the caller cannot await the run; the runner is disposed
    /// only once RunAsync completes.
    /// </summary>
    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        using var runner = new SideBySideAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync();
    }
}

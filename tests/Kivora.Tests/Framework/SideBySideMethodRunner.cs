using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

/// <summary>Runs a theory's cases at once, as many at a time as there are processors.</summary>
internal sealed class SideBySideMethodRunner : XunitTestMethodRunner
{
    private readonly IMessageSink _diagnostics;
    private readonly object[] _constructorArguments;

    public SideBySideMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        object[] constructorArguments)
        : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        _diagnostics = diagnosticMessageSink;
        _constructorArguments = constructorArguments;
    }

    protected override async Task<RunSummary> RunTestCasesAsync()
    {
        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount));
        var runs = TestCases.Select(testCase => Task.Run(async () =>
        {
            await slots.WaitAsync();
            try { return await RunOneAsync(testCase); }
            finally { slots.Release(); }
        })).ToList();
        var summary = new RunSummary();
        foreach (var run in await Task.WhenAll(runs)) summary.Aggregate(run);
        return summary;
    }

    private Task<RunSummary> RunOneAsync(IXunitTestCase testCase)
    {
        // A test output helper serves one test at a time: each case gets its own.
        var arguments = _constructorArguments.Select(a => a is TestOutputHelper ? new TestOutputHelper() : a).ToArray();
        return testCase.RunAsync(_diagnostics, MessageBus, arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource);
    }
}

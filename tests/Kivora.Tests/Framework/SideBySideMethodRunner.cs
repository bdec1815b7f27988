using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

/// <summary>Runs a theory's cases at once: a few at a time when <c>limited</c>, else all of them.</summary>
internal sealed class SideBySideMethodRunner : XunitTestMethodRunner
{
    private readonly IMessageSink _diagnostics;
    private readonly object[] _constructorArguments;
    private readonly bool _limited;

    public SideBySideMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        object[] constructorArguments, bool limited)
        : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        _diagnostics = diagnosticMessageSink;
        _constructorArguments = constructorArguments;
        _limited = limited;
    }

    // Shared by every theory that runs side by side, beside the test classes that run at once: two thirds of the
    // processors (most cases are a child process that keeps about one and a half busy while it starts).
    private static readonly SemaphoreSlim Slots = new(Math.Max(2, Environment.ProcessorCount * 2 / 3));

    protected override async Task<RunSummary> RunTestCasesAsync()
    {
        var runs = TestCases.Select(testCase => Task.Run(async () =>
        {
            if (!_limited) return await RunOneAsync(testCase);
            await Slots.WaitAsync();
            try { return await RunOneAsync(testCase); }
            finally { Slots.Release(); }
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

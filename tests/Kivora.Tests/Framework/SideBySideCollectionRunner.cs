/*
 * Runs one collection as the base class does, but gives each test class to a
 * SideBySideClassRunner, which checks the attribute.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

internal sealed class SideBySideCollectionRunner : XunitTestCollectionRunner
{
    private readonly IMessageSink _diagnostics;

    public SideBySideCollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : base(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource) =>
        _diagnostics = diagnosticMessageSink;

    /// <summary>
    /// The collection's fixture mappings are passed on so its classes share the same fixtures; the
    /// new aggregator starts with the collection's errors but keeps those of the class apart.
    /// </summary>
    protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
        new SideBySideClassRunner(testClass, @class, testCases, _diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator),
            CancellationTokenSource, CollectionFixtureMappings).RunAsync();
}

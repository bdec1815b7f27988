/*
 * Runs the assembly's tests through the usual xUnit runner with two changes. Collections
 * containing a class that CasesSideBySideAttribute.IsOn accepts are moved to the front of the
 * order, and each collection goes to a SideBySideCollectionRunner, which leads on to the class and
 * method runners that start cases together.
 */
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

internal sealed class SideBySideAssemblyRunner : XunitTestAssemblyRunner
{
    public SideBySideAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions) { }

    protected override Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
    {
        // Collections are ordered as wholes, so one marked class or method brings its entire
        // collection forward, unmarked classes included.
        var first = TestCases.Where(t => CasesSideBySideAttribute.IsOn(t.TestMethod.TestClass.Class.ToRuntimeType()))
            .Select(t => t.TestMethod.TestClass.TestCollection.UniqueID).ToHashSet();
        // The wrapper must be in place before the base call, which asks the orderer for the
        // sequence.
        TestCollectionOrderer = new SideBySideFirst(TestCollectionOrderer, first);
        return base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
    }

    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases,
        CancellationTokenSource cancellationTokenSource) =>
        new SideBySideCollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator),
            cancellationTokenSource).RunAsync();

    /// <summary>The collections that hold side-by-side tests (they take longest) first, each part in the usual order.</summary>
    private sealed class SideBySideFirst : ITestCollectionOrderer
    {
        private readonly ITestCollectionOrderer _usual;
        private readonly HashSet<Guid> _first;

        public SideBySideFirst(ITestCollectionOrderer usual, HashSet<Guid> first)
        {
            _usual = usual;
            _first = first;
        }

        /// <summary>
        /// OrderBy is stable, so the usual order survives within each part: A, B, C with only C
        /// marked becomes C, A, B.
        /// </summary>
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            _usual.OrderTestCollections(testCollections).OrderBy(c => _first.Contains(c.UniqueID) ? 0 : 1);
    }
}

/*
 * Decides, for one test class, what runs at once. With the attribute on the class, its methods
 * start together and their cases take no slot; with it on a method, the methods keep their turn
 * and only that method's cases overlap, within the shared limit. Anything else takes the base
 * path.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kivora.Tests.Framework;

internal sealed class SideBySideClassRunner : XunitTestClassRunner
{
    public SideBySideClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : base(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings) { }

    private bool WholeClass => Class.Type.IsDefined(typeof(CasesSideBySideAttribute), false);

    protected override async Task<RunSummary> RunTestMethodsAsync()
    {
        if (!WholeClass) return await base.RunTestMethodsAsync();
        // Built once and handed to each method, so fixtures among the arguments are shared by
        // tests running at the same time; SideBySideMethodRunner replaces the output helper per
        // case.
        var constructorArguments = CreateTestClassConstructorArguments();
        var runs = TestCases.GroupBy(t => t.TestMethod, TestMethodComparer.Instance)
            .Select(method => Task.Run(() => RunTestMethodAsync(method.Key, (IReflectionMethodInfo)method.Key.Method, method, constructorArguments)))
            .ToList();
        var summary = new RunSummary();
        // Totals are added up only after all the methods finish, so no two tasks write to the
        // summary.
        foreach (var run in await Task.WhenAll(runs)) summary.Aggregate(run);
        return summary;
    }

    protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
        object[] constructorArguments)
    {
        bool wholeClass = WholeClass;
        if (!wholeClass && !method.MethodInfo.IsDefined(typeof(CasesSideBySideAttribute), false))
            return base.RunTestMethodAsync(testMethod, method, testCases, constructorArguments);
        // A marked class passes limited as false even if the method is marked too.
        return new SideBySideMethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator),
            CancellationTokenSource, constructorArguments, limited: !wholeClass).RunAsync();
    }
}

using System.Runtime.CompilerServices;
using Kivora.Engine.Core;

// The engine context is process-wide, like the platform it stands in for: test classes run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Kivora.Tests;

internal static class TestContexts
{
    /// <summary>Each test runs in an engine context of its own: its engine, services, screen, log sink and ad network.</summary>
    [ModuleInitializer]
    internal static void OnePerTest() => EngineContext.UseOnePerFlow();
}

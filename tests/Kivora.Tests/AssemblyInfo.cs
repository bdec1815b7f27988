using System.Runtime.CompilerServices;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests;

internal static class TestContexts
{
    /// <summary>
    /// Each test runs in an engine context of its own (its engine, services, screen, log sink and ad network),
    /// so test classes run side by side.
    /// </summary>
    [ModuleInitializer]
    internal static void OnePerTest() => EngineContext.UseOnePerFlow();
}

/// <summary>Tests that change what the whole process shares (environment variables): run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}

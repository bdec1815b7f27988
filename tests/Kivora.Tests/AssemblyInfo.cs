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
    internal static void OnePerTest()
    {
        EngineContext.UseOnePerFlow();
        // Tests side by side block pool threads (frames, child processes, waits for the ad network); the downloads'
        // continuations need free ones at once, not after the pool's slow growth.
        int threads = Math.Max(64, 4 * Environment.ProcessorCount);
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, threads), Math.Max(io, threads));
    }
}

/// <summary>Tests that change what the whole process shares (environment variables): run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}

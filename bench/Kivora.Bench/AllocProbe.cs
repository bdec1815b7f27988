/*
 * Measures the bytes allocated per call on the current thread for three kinds of step over one
 * settled scene of 300 ground blocks and 100 boxes. The measurements share one host and run in
 * order, each starting from the world the one before it left. That is why the continuous setting
 * is switched on only after the first figure, and one box is made continuous only before the last.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Kivora.Bench;

/// <summary>Where a frame's allocations come from: the engine's frame, and Aether's step with its continuous phase on.</summary>
public static class AllocProbe
{
    public static void Run()
    {
        Log.Enabled = false;
        var host = new HeadlessHost();
        host.AddScene("bench", _ => ColumnScene.Build(300, 100));
        host.Start();
        host.Step(900);
        var world = host.Engine.Physics.AetherWorld;
        const int n = 600;

        Console.WriteLine("engine frame: " + PerCall(n, () => host.Engine.Step(GameEngine.FixedStep)) + " bytes");

        var it = new SolverIterations { VelocityIterations = 30, PositionIterations = 10, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        Console.WriteLine("bare Aether step, continuous phase on: " + PerCall(n, () => world.Step(GameEngine.FixedStep, ref it)) + " bytes");

        var bullet = GameObject.Find("egg99").GetComponent<Rigidbody2D>();
        bullet.continuous = true;
        Console.WriteLine("engine frame with one continuous body: " + PerCall(n, () => host.Engine.Step(GameEngine.FixedStep)) + " bytes");
    }

    private static double PerCall(int n, Action a)
    {
        // One uncounted call, so that costs met only the first time, such as JIT compilation, stay
        // out of the average.
        a();
        long b = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - b) / (double)n;
    }
}

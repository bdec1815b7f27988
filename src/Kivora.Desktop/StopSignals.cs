using System.Runtime.InteropServices;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a session ending, Ctrl+C) ask a game run to end as a closed window ends it: the frame loop
/// stops at the next frame, the report is written and the store closed, and the exit code is 0.
/// </summary>
public static class StopSignals
{
    private static volatile bool _requested;

    /// <summary>True once a stop signal arrived.</summary>
    public static bool Requested => _requested;

    /// <summary>Handles the signals until the returned registration is disposed, instead of the runtime's abrupt exit.</summary>
    public static IDisposable Listen()
    {
        _requested = false;
        var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        return new Registrations(term, interrupt);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (_requested) return;
        _requested = true;
        Log.Notice("stopping on " + context.Signal + ": the run ends after this frame");
    }

    private sealed class Registrations(params IDisposable[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var one in all) one.Dispose();
        }
    }
}

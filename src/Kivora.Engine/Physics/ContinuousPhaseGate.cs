namespace Kivora.Engine.Physics;

/// <summary>
/// The physics library has one switch for its continuous phase for the whole process, read during a step. Worlds
/// stepping at once (tests side by side) must agree on it: a step enters with the value it needs and waits while
/// steps with the other value run. A world waiting for the other value holds newcomers back, so it gets its turn.
/// </summary>
internal static class ContinuousPhaseGate
{
    private static readonly object Gate = new();
    private static int _running;
    private static bool _value;
    private static readonly int[] Waiting = new int[2];

    public static void Enter(bool continuous)
    {
        lock (Gate)
        {
            int mine = continuous ? 1 : 0;
            Waiting[mine]++;
            while (_running > 0 && (_value != continuous || Waiting[1 - mine] > 0))
                Monitor.Wait(Gate);
            Waiting[mine]--;
            if (_running == 0 || _value != continuous)
            {
                _value = continuous;
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
            }
            _running++;
        }
    }

    public static void Exit()
    {
        lock (Gate)
        {
            if (--_running == 0) Monitor.PulseAll(Gate);
        }
    }
}

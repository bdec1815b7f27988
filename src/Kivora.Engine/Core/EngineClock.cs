namespace Kivora.Engine.Core;

/// <summary>The clock state of one engine; <see cref="Time"/> is its static face.</summary>
public sealed class EngineClock
{
    public float Time;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float RealTime;
    public float TimeScale = 1f;
    public int FrameCount;
    internal bool InFixedStep;
    internal bool InFrame;
    internal float FrameDeltaTime;
    // The sums behind Time and RealTime: a float sum of 1/60 s steps drifts by about 0.25 % after two hours of play.
    internal double TimeSum, RealTimeSum;
}

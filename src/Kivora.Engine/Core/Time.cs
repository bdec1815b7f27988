namespace Kivora.Engine.Core;

/// <summary>The engine's clocks, read by game code. Set by the frame loop only.</summary>
public static class Time
{
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float time => GameEngine.Current?.Clock.Time ?? 0f;

    /// <summary>Scaled, capped seconds of the current frame (the fixed step inside physics callbacks).</summary>
    public static float deltaTime => GameEngine.Current?.Clock.DeltaTime ?? 0f;

    public static float unscaledDeltaTime => GameEngine.Current?.Clock.UnscaledDeltaTime ?? 0f;

    /// <summary>Unscaled seconds since the engine started; goes on while the time scale is 0.</summary>
    public static float realtimeSinceStartup => GameEngine.Current?.Clock.RealTime ?? 0f;

    public static float fixedDeltaTime => GameEngine.FixedStep;

    public static int frameCount => GameEngine.Current?.Clock.FrameCount ?? 0;

    /// <summary>0 freezes everything that counts scaled time.</summary>
    public static float timeScale
    {
        get => GameEngine.Current?.Clock.TimeScale ?? 1f;
        set { if (GameEngine.Current != null) GameEngine.Current.Clock.TimeScale = value < 0f ? 0f : value; }
    }
}

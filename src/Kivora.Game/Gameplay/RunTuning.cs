namespace Kivora.Game.Gameplay;

/// <summary>
/// The numbers a run plays by, in one place: the run controller plays them, the egg takes its size from them, and
/// the level solver and the autoplay bot model them. The climb per egg is the egg's height: laying lifts the bird
/// part of the way and the physics pushes it up onto the new egg.
/// </summary>
public static class RunTuning
{
    /// <summary>Least time between two eggs while the screen is held.</summary>
    public const float LayIntervalSeconds = 0.14f;

    /// <summary>Height of an egg's box, so the climb per egg (a column of boxes settles a little lower: about 0.994).</summary>
    public const float EggHeight = 1f;

    /// <summary>How far laying lifts the bird at once: three quarters of an egg; the new egg pushes it the rest of the way.</summary>
    public const float LayLift = 0.75f * EggHeight;

    public const float RunSpeed = 5f;

    /// <summary>Speed after the first and the second "Perfect" of a power-up.</summary>
    public const float PerfectSpeed = 5.5f;

    public const float ThirdPerfectSpeed = 6.5f;

    public const float PowerUpSpeed = 7f;

    /// <summary>The power-up clock (the slider's fill): where it starts, how fast it runs, where the tail and the end are.</summary>
    public const float PowerClockStart = 0.001f;
    public const float PowerClockPerSecond = 0.2f;
    public const float PowerTailClock = 0.8f;
    public const float PowerEndClock = 0.9f;

    /// <summary>Speed in the power-up's tail, once its clock passes <see cref="PowerTailClock"/>.</summary>
    public const float PowerTailSpeed = PerfectSpeed;

    /// <summary>
    /// Frames from one laying attempt to the next at a fixed frame time: an egg comes once more than the interval has
    /// passed, so at 60 Hz 0.14 s is first exceeded on the 9th frame.
    /// </summary>
    public static int LayFrames(float frameSeconds) => (int)MathF.Floor(LayIntervalSeconds / frameSeconds) + 1;

    /// <summary>Time from one egg to the next while held, at a fixed frame time (0.15 s at 60 Hz).</summary>
    public static float LayCadenceSeconds(float frameSeconds) => LayFrames(frameSeconds) * frameSeconds;
}

using Kivora.Game.Gameplay;

namespace Kivora.Tools.Solver;

/// <summary>
/// The numbers of the run as the level solver models them. <see cref="Nominal"/> plays the run's own numbers
/// (<see cref="RunTuning"/>) at 60 frames per second; <see cref="Strict"/> is slower at laying and faster forward,
/// so content that passes it has room for a human's timing.
/// </summary>
public sealed class SolverSettings
{
    public string Name { get; init; } = "nominal";

    private const float NominalFrameSeconds = 1f / 60f;

    public float FrameSeconds { get; init; } = NominalFrameSeconds;

    /// <summary>Frames from one laying attempt to the next.</summary>
    public int LayFrames { get; init; } = RunTuning.LayFrames(NominalFrameSeconds);

    /// <summary>Height one egg adds to the column: the egg's own height.</summary>
    public float EggHeight { get; init; } = RunTuning.EggHeight;

    /// <summary>Multiplies every forward speed.</summary>
    public float SpeedFactor { get; init; } = 1f;

    public float NormalSpeed { get; init; } = RunTuning.RunSpeed;
    public float BonusSpeed { get; init; } = RunTuning.PerfectSpeed;
    public float PowerSpeed { get; init; } = RunTuning.PowerUpSpeed;

    /// <summary>Speed at the end of power-up mode, once its clock passes <see cref="PowerTailClock"/>.</summary>
    public float PowerTailSpeed { get; init; } = RunTuning.PowerTailSpeed;

    /// <summary>Pieces with nothing under them fall with four times gravity.</summary>
    public float FallGravity { get; init; } = 4f * 9.81f;

    /// <summary>Half the width of the column's footing (what it stands on).</summary>
    public float HalfWidth { get; init; } = 0.45f;

    /// <summary>How far the front sensors reach ahead of the column's centre.</summary>
    public float FrontReach { get; init; } = 0.55f;

    /// <summary>Height of the bird's deadly front, from its bottom.</summary>
    public float BirdBodyHeight { get; init; } = 0.9f;

    /// <summary>Where the bird's upward ray starts, above its bottom.</summary>
    public float BirdTop { get; init; } = 1f;

    public float UpRayLength { get; init; } = 0.3f;

    /// <summary>How much lower than stacked the bird may stand per egg (a column of boxes squashes a little).</summary>
    public float SquashPerEgg { get; init; } = 0.03f;

    /// <summary>A ceiling block's cover reaches this far below the block.</summary>
    public float CoverDepth { get; init; } = 0.1f;

    public float PowerClockStart { get; init; } = RunTuning.PowerClockStart;
    public float PowerClockRate { get; init; } = RunTuning.PowerClockPerSecond;
    public float PowerTailClock { get; init; } = RunTuning.PowerTailClock;
    public float PowerEndClock { get; init; } = RunTuning.PowerEndClock;

    /// <summary>A ground egg cashed in during power-up mode keeps holding the column this long.</summary>
    public float CashInSeconds { get; init; } = 0.1f;

    /// <summary>Frames between shots in power-up mode: 0.1 s is first exceeded on the 7th frame.</summary>
    public int ShotFrames { get; init; } = 7;

    /// <summary>Where a bullet starts ahead of the bird, how far it flies (15 units per second for 0.8 s) and its half height.</summary>
    public float BulletStart { get; init; } = 0.7f;
    public float BulletRange { get; init; } = 12f;
    public float BulletHalfHeight { get; init; } = 0.1f;

    /// <summary>A column never needs more eggs than this.</summary>
    public int MaxEggs { get; init; } = 14;

    /// <summary>States kept per frame; more are cut (the result says so).</summary>
    public int MaxStatesPerFrame { get; init; } = 6000;

    public static SolverSettings Nominal { get; } = new();

    /// <summary>An egg a frame later than the run lays one (10 frames instead of 9) and 5 % faster forward.</summary>
    public static SolverSettings Strict { get; } = new() { Name = "strict", LayFrames = Nominal.LayFrames + 1, SpeedFactor = 1.05f };
}

/*
 * Builds a headless scene of one moving platform, its target and a tagged bird, and starts it, so
 * a test only chooses positions, type, trigger height and speed. The scene callback, not the
 * constructor's own body, creates the objects and fills the fields. Tests then step Host, directly
 * or through MovesInAFrame.
 */
using Kivora.Engine.Core;
using Kivora.Game.Levels;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.Levels;

/// <summary>A platform, its target and a plain object tagged "Bird", alone in a scene.</summary>
internal sealed class PlatformScene
{
    public GameObject Bird, Platform, Target;
    public MovingPlatfromBehaviour Mover;
    public HeadlessHost Host;

    public PlatformScene(Vector3 platformAt, Vector3 targetAt, Vector3 birdAt, int type, float triggerY = 0f, float speed = 5f)
    {
        Host = new HeadlessHost();
        Host.AddScene("platform", _ =>
        {
            Bird = new GameObject("Bird") { Tag = "Bird" };
            Bird.Transform.Position = birdAt;
            Target = new GameObject("Target");
            Target.Transform.Position = targetAt;
            Platform = new GameObject("Platform");
            Platform.Transform.Position = platformAt;
            Mover = Platform.AddComponent<MovingPlatfromBehaviour>();
            Mover.target = Target.Transform;
            Mover.movingType = type;
            Mover.triggerDistanceY = triggerY;
            Mover.animSpeed = speed;
        });
        Host.Start();
    }

    /// <summary>
    /// Advances the host by one frame, so calling it changes the state it measures. The comparison
    /// is exact: any change counts as movement.
    /// </summary>
    public bool MovesInAFrame()
    {
        var before = Platform.Transform.Position;
        Host.Step();
        return Platform.Transform.Position != before;
    }
}

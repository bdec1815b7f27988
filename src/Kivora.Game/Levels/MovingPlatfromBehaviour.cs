using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels;

/// <summary>
/// A moving part of a segment: while the bird is near (type 0: horizontally; type 1: horizontally and
/// vertically) it glides towards its target at <see cref="animSpeed"/> units per second, and stops where it is
/// when the bird leaves that range. It never goes back. Any other type never moves.
/// </summary>
public sealed class MovingPlatfromBehaviour : Behaviour
{
    public float triggerDistance = 7f;
    public float triggerDistanceY;
    private float dis;
    private GameObject bird;
    public Transform target;
    public float animSpeed = 5f;
    public int movingType;

    /// <summary>The last horizontal distance to the bird.</summary>
    public float Distance => dis;

    protected override void Start()
    {
        var found = GameObject.FindWithTag("Bird");
        if (found != null) bird = found;
    }

    protected override void Update()
    {
        if (bird == null || bird.IsDestroyed)
        {
            bird = GameObject.FindWithTag("Bird");
            if (bird == null) return;
        }
        var own = Transform.Position;
        var b = bird.Transform.Position;
        dis = MathF.Abs(own.X - b.X);
        bool move = movingType switch
        {
            0 => dis < triggerDistance,
            1 => dis < triggerDistance && MathF.Abs(b.Y - own.Y) < triggerDistanceY,
            _ => false,
        };
        if (!move || target == null) return;
        var to = target.Position;
        var step = MoveTowards(new Vector2(own.X, own.Y), new Vector2(to.X, to.Y), animSpeed * Time.deltaTime);
        Transform.Position = new Vector3(step.X, step.Y, 0f);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxDistance || length == 0f) return to;
        return from + d / length * maxDistance;
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Kivora.Bench;

/// <summary>
/// The scene the game leans on: a row of static 1 × 1 blocks as ground and a column of dynamic 1 × 1 boxes,
/// children of one object that moves right at 5 units per second.
/// </summary>
public static class ColumnScene
{
    public const float Speed = 5f;

    public static GameObject Build(int blocks, int boxes, bool tiledGround = true)
    {
        if (tiledGround)
        {
            for (int i = 0; i < blocks; i++)
            {
                var b = new GameObject("block") { Tag = "BottomBlock" };
                b.Transform.Position = new Vector3(i - 20, -0.5f, 0);
                b.AddComponent<BoxCollider2D>();
            }
        }
        else
        {
            var ground = new GameObject("ground") { Tag = "BottomBlock" };
            ground.Transform.Position = new Vector3(blocks / 2f - 20, -0.5f, 0);
            ground.AddComponent<BoxCollider2D>().size = new Vector2(blocks, 1);
        }
        var column = new GameObject("column");
        column.AddComponent<Mover>();
        for (int i = 0; i < boxes; i++)
        {
            var egg = new GameObject("egg" + i) { Tag = "Egg" };
            egg.Transform.SetParent(column.Transform);
            egg.Transform.LocalPosition = new Vector3(0, 0.5f + i, 0);
            egg.AddComponent<BoxCollider2D>();
            egg.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;
        }
        return column;
    }

    /// <summary>Moves the column right by speed × frame time, as the run controller does.</summary>
    public sealed class Mover : Behaviour
    {
        public bool Moving = true;

        protected override void Update()
        {
            if (Moving) Transform.Position += new Vector3(Speed * Time.deltaTime, 0, 0);
        }
    }
}

/*
 * Defines the axis-lock bits, body types and force modes that Rigidbody2D reads; FreezePosition
 * covers both axes (1 | 2 = 3).
 */
namespace Kivora.Engine.Physics;

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

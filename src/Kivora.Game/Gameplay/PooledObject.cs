using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>Marks a copy owned by a <see cref="RunPool"/>; the generation tells its uses apart.</summary>
public sealed class PooledObject : Component
{
    [NonSerializedField] public RunPool Pool;
    [NonSerializedField] public GameObject Template;
    internal int Generation;
    internal bool InPool;
}

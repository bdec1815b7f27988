using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels;

/// <summary>On every hand-made level: marks where the level's home object goes.</summary>
public sealed class HMLevelBehaviour : Behaviour
{
    public Transform homePos;

    public Vector3 GetHomePosition() => homePos.Position;
}

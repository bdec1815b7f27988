using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>The start segment: flat ground under the column's start, from behind the camera's left edge to the level.</summary>
public static class StartLand
{
    public const float FromX = -12f;

    public static GameObject Build(CharacterAndPieceTemplateSet templates, float toX)
    {
        var land = new GameObject("StartLand");
        for (float x = FromX + 0.5f; x < toX; x += 1f)
        {
            var g = Component.Instantiate(templates.ForPiece('G'), new Vector3(x, -0.5f, 0f), 0f);
            g.Transform.SetParent(land.Transform, true);
        }
        return land;
    }
}

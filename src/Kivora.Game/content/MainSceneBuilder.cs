/*
 * Accepts a scene and returns without adding anything to it.
 */
using Kivora.Engine.Core;

namespace Kivora.Game.Content;

public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
    }
}

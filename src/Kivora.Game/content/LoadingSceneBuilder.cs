/*
 * Takes a scene and returns at once, adding nothing to it.
 */
using Kivora.Engine.Core;

namespace Kivora.Game.Content;

public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
    }
}

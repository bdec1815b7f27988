/*
 * Leaves the scene as it is, since Build has an empty body.
 */
using Kivora.Engine.Core;

namespace Kivora.Game.Content;

public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
    }
}

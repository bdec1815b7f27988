using Kivora.Engine.Core;
using Kivora.Game.Levels.Grid;

namespace Kivora.Game.Content;

/// <summary>The scenes of the game in build order: the splash (first), "MainScene" (build index 1), "LoadingBackMM".</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Main = "MainScene";
    public const string Loading = "LoadingBackMM";

    /// <param name="levels">The level grids "MainScene" builds from; null for the game's own (read at the first build).</param>
    public static void Register(SceneManager scenes, LevelCatalog levels = null)
    {
        scenes.AddScene(Splash, SplashSceneBuilder.Build);
        scenes.AddScene(Main, scene => MainSceneBuilder.Build(scene, levels ?? LevelCatalog.Shared));
        scenes.AddScene(Loading, LoadingSceneBuilder.Build);
    }
}

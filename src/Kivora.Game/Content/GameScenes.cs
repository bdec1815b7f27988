using Kivora.Engine.Core;

namespace Kivora.Game.Content;

/// <summary>The scenes of the game in build order: the splash (first), "MainScene" (build index 1), "LoadingBackMM".</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Main = "MainScene";
    public const string Loading = "LoadingBackMM";

    public static void Register(SceneManager scenes)
    {
        scenes.AddScene(Splash, SplashSceneBuilder.Build);
        scenes.AddScene(Main, MainSceneBuilder.Build);
        scenes.AddScene(Loading, LoadingSceneBuilder.Build);
    }
}

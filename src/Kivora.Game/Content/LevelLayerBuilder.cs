using Kivora.Engine.Core;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;
using Kivora.Game.Screens;

namespace Kivora.Game.Content;

/// <summary>
/// Builds the level part of "MainScene": the start segment, the level builder with its templates, the theme
/// backgrounds, the dead-position marker, the new-character menu and the run screen's block sprites per theme.
/// The level templates are made once per process; each load only copies them.
/// </summary>
public static class LevelLayerBuilder
{
    public const string HandlerName = "LevelHandler";

    private static GameEngine _testLevelEngine
    {
        get => TestLevelEngineLocal.Value;
        set => TestLevelEngineLocal.Value = value;
    }

    private static readonly ContextLocal<GameEngine> TestLevelEngineLocal = new();

    private static LevelCatalog _catalog
    {
        get => CatalogLocal.Value;
        set => CatalogLocal.Value = value;
    }

    private static readonly ContextLocal<LevelCatalog> CatalogLocal = new();

    private static readonly Lazy<ThemeArtSet> Themes = new(() => new ThemeArtSet(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Scene loads of this engine place the fixed test level instead of building one (the run's tests).</summary>
    public static void UseTestLevel(GameEngine engine) => _testLevelEngine = engine;

    /// <summary>The grid catalogue the levels come from; null means the game's own. Tests set a small one.</summary>
    public static LevelCatalog Catalog
    {
        get => _catalog ?? LevelCatalog.Shared;
        set => _catalog = value;
    }

    /// <summary>Called by the scene builder once the run screen exists.</summary>
    public static void Build(CharacterAndPieceTemplateSet run, UIHandler ui)
    {
        if (_testLevelEngine != null && _testLevelEngine == GameEngine.Current)
        {
            StartLand.Build(run, TestLevel.LeftX);
            ui.slider.maxValue = TestLevel.Build(run);
            return;
        }

        var templates = LevelTemplateSet.For(Catalog);
        var themes = Themes.Value;
        ui.grassblocks = themes.Grass;
        ui.groundblocks = themes.Ground;
        ui.hardblocks = themes.Hard;
        ui.blockBlastMat = themes.Blast;

        var startLand = Component.Instantiate(templates.StartLand);
        startLand.Name = LevelCatalog.StartLandName;

        var handler = new GameObject(HandlerName).AddComponent<LevelHandler2>();
        handler.startland = startLand;
        handler.lands = templates.Segments;
        handler.home = templates.Home;
        handler.handmadeLevels = templates.HandMade;
        handler.deadsign = templates.DeadSign;
        handler.uihandler = ui;
        handler.topcolor = themes.LevelTop;
        handler.midcolor = themes.LevelMid;
        handler.botcolor = themes.LevelBottom;
        handler.themetopcolor = themes.ThemeTop;
        handler.thememidcolor = themes.ThemeMid;
        handler.themebotcolor = themes.ThemeBottom;

        var camera = GameObject.Find("Main Camera");
        if (camera != null)
        {
            // The theme backgrounds take the place of the run's plain sky.
            camera.Transform.Find("Background")?.GameObject.SetActive(false);
            handler.gradientbg = ThemeBackdrops.Build(camera, -camera.Transform.LocalPosition.Y);
        }
        handler.notifymenu = NewCharacterMenu.Build(ui.GameObject, handler, out var newBird);
        handler.newbird = newBird;
    }
}

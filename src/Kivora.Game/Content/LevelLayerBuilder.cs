using Kivora.Engine.Core;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;

namespace Kivora.Game.Content;

/// <summary>
/// Builds the level part of "MainScene": the start segment, the level builder with its templates, the theme
/// backgrounds, the dead-position marker, the new-character menu and the run screen's block sprites per theme.
/// The level templates are made once per process; each load only copies them.
/// </summary>
public static class LevelLayerBuilder
{
    public const string HandlerName = "LevelHandler";

    private static readonly Lazy<ThemeArtSet> Themes = new(() => new ThemeArtSet(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Called by the scene builder once the run screen exists; the levels come from <paramref name="levels"/>.</summary>
    public static void Build(UIHandler ui, LevelCatalog levels)
    {
        var templates = LevelTemplateSet.For(levels);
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
        handler.handmade = templates;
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
        handler.notifymenu = NewCharacterMenu.Build(handler, out var newBird);
        handler.newbird = newBird;
    }
}

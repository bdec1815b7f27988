using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels.Grid;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// "MainScene": the run controller with the camera riding on it, the run screen, the power slider, the burst
/// star and its target, the ceiling cover, and the level built from a grid catalogue.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>Where the camera rides relative to the column: the bird on the left third, the ground near the bottom.</summary>
    public static readonly Vector3 CameraOffset = new(2.5f, 7f, -10f);

    /// <summary>The scene with the game's own levels.</summary>
    public static void Build(Scene scene) => Build(scene, LevelCatalog.Shared);

    public static void Build(Scene scene, LevelCatalog levels)
    {
        // Painted during the splash; a new character or theme is painted here, on the cores, before its first frame.
        MenuScreenAssets.PaintInUse();
        var pool = new GameObject("RunPool").AddComponent<RunPool>();
        new GameObject("Parent");

        var coinTarget = new GameObject("CoinTarget");
        var templates = CharacterAndPieceTemplateSet.Build();

        // The run controller; the camera is its child so it travels with the column.
        var managerObj = new GameObject("BirdManager");
        managerObj.AddComponent<AudioSource>();
        var manager = managerObj.AddComponent<BirdManager2>();
        manager.bird = templates.Birds;
        manager.egg = templates.Eggs;
        manager.bonustxt = templates.BonusText;
        manager.eggsounds = new[] { RunScreenAssets.EggSound(0), RunScreenAssets.EggSound(1), RunScreenAssets.EggSound(2), RunScreenAssets.EggSound(3), RunScreenAssets.EggSound(4) };
        var camera = BuildCamera(managerObj, out var vignette, out var haptic);
        manager.vignette = vignette;
        manager.haptic = haptic;

        BuildPowerSlider();

        // The active star that egg bursts copy; kept far off screen.
        var burstStar = new GameObject("Star");
        burstStar.Transform.Position = new Vector3(-1000f, -1000f, 0f);
        burstStar.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var burstSprite = burstStar.AddComponent<SpriteRenderer>();
        burstSprite.sprite = RunScreenAssets.Star;
        burstSprite.sortingOrder = 40;
        burstStar.AddComponent<StarBehaviour>().startarget = coinTarget.Transform;

        var cover = new GameObject("TopCover");
        cover.Transform.Position = new Vector3(-1000f, 500f, 0f);
        PieceTemplateFactory.MakeTopCover(cover);

        var uiObj = new GameObject("UIHandler");
        uiObj.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        uiObj.AddComponent<Canvas>();
        uiObj.AddComponent<AudioSource>();
        var ui = uiObj.AddComponent<UIHandler>();
        ui.deadsound = RunScreenAssets.DeathSound;
        ui.grassblocks = new Sprite[RunScreenAssets.ThemeCount];
        ui.groundblocks = new Sprite[RunScreenAssets.ThemeCount];
        ui.hardblocks = new Sprite[RunScreenAssets.ThemeCount];
        for (int i = 0; i < RunScreenAssets.ThemeCount; i++)
        {
            ui.grassblocks[i] = RunScreenAssets.GrassBlock(i);
            ui.groundblocks[i] = RunScreenAssets.GroundBlock(i);
            ui.hardblocks[i] = RunScreenAssets.HardBlock(i);
        }
        ui.blockBlastMat = templates.BlastMaterials;
        RunScreenLayout.Build(uiObj, ui, 0f);
        // The home screen layer over the level; it shares the run screen's coin counter so purchases and stars
        // write one running value. Built before the level so that its start step reads the unlock notice of an
        // earlier load, and the notice the level builder raises now waits for the next one.
        HomeLayerBuilder.Build(scene, ui.startxt.GameObject);
        LevelLayerBuilder.Build(ui, levels);

        var anchor = coinTarget.AddComponent<CoinCounterAnchor>();
        anchor.counter = ui.startxt;
        anchor.view = camera;

        pool.Prewarm(templates.Bullet, 12);
        pool.Prewarm(templates.BonusText, 4);
        pool.Prewarm(burstStar, 16);
    }

    private static Camera BuildCamera(GameObject manager, out GameObject vignette, out GameObject haptic)
    {
        var cameraObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.SetParent(manager.Transform, false);
        cameraObj.Transform.LocalPosition = CameraOffset;
        var camera = cameraObj.AddComponent<Camera>();
        camera.orthographicSize = 10f;
        // The game's framing runs once per load; the letterbox also follows a window resized mid-run.
        cameraObj.AddComponent<LetterboxCamera>();
        cameraObj.AddComponent<HeroCam>();
        var glow = cameraObj.AddComponent<GlowEffect>();
        glow.enabled = false;
        var pulse = cameraObj.AddComponent<Animator>();
        // The power-up pulse: a quick breathing zoom with the glow switched on.
        pulse.states = new[]
        {
            new AnimatorState("Pulse", 0.5f, true, (obj, t) =>
            {
                float wave = 0.5f - 0.5f * MathF.Cos(t / 0.5f * MathF.PI * 2f);
                var cam = obj.GetComponent<Camera>();
                if (cam != null) cam.orthographicSize = 10f - 0.35f * wave;
                var g = obj.GetComponent<GlowEffect>();
                if (g != null)
                {
                    g.enabled = true;
                    g.intensity = 0.35f + 0.3f * wave;
                }
            }),
        };
        pulse.enabled = false;

        var sky = new GameObject("Background");
        sky.Transform.SetParent(cameraObj.Transform, false);
        sky.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        var mesh = sky.AddComponent<MeshRenderer>();
        mesh.size = new Vector2(16f, 26f);
        mesh.sortingOrder = -100;
        var (top, mid, bottom) = RunScreenAssets.Sky(0);
        mesh.material = new Material("Gradient", "Sky");
        mesh.material.SetColor("_ColorTop", top);
        mesh.material.SetColor("_ColorMid", mid);
        mesh.material.SetColor("_ColorBot", bottom);
        sky.AddComponent<SkyBackdrop>();

        vignette = Overlay(cameraObj, "Vignette", RunScreenAssets.Vignette, 100);
        haptic = Overlay(cameraObj, "Haptic", RunScreenAssets.HapticFlash, 101);
        return camera;
    }

    private static GameObject Overlay(GameObject cameraObj, string name, Sprite sprite, int sorting)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(cameraObj.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = sorting;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The power orb that rides above the bird in power-up mode: its fill is the clock.</summary>
    private static void BuildPowerSlider()
    {
        var slider = new GameObject("PowerSlider");
        slider.Transform.Position = new Vector3(0f, 1.5f, -3f);
        var sr = slider.AddComponent<SpriteRenderer>();
        sr.sprite = RunScreenAssets.PowerFill;
        sr.sortingOrder = 31;
        sr.material = new Material("Fill", "PowerFill");
        sr.material.SetFloat("_Cutoff", 0f);
        slider.AddComponent<PowerSliderBehaviour>();

        var ring = new GameObject("Ring");
        ring.Transform.SetParent(slider.Transform, false);
        var rsr = ring.AddComponent<SpriteRenderer>();
        rsr.sprite = RunScreenAssets.PowerRing;
        rsr.sortingOrder = 30;
        var bolt = new GameObject("Bolt");
        bolt.Transform.SetParent(ring.Transform, false);
        var bsr = bolt.AddComponent<SpriteRenderer>();
        bsr.sprite = RunScreenAssets.Thunder;
        bsr.sortingOrder = 32;

        // The second child: a lightning flash over the orb when power-up mode starts; it hides itself.
        var thunder = new GameObject("Thunder");
        thunder.Transform.SetParent(slider.Transform, false);
        thunder.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var tsr = thunder.AddComponent<SpriteRenderer>();
        tsr.sprite = RunScreenAssets.Thunder;
        tsr.color = new Color(255, 240, 160);
        tsr.sortingOrder = 33;
        var hide = thunder.AddComponent<PowerSliderBehaviour>();
        var call = thunder.AddComponent<DelayedCall>();
        call.target = hide;
        call.method = "HideThunder";
        call.delay = 0.6f;
        var spark = new GameObject("Spark");
        spark.Transform.SetParent(thunder.Transform, false);
        spark.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var ssr = spark.AddComponent<SpriteRenderer>();
        ssr.sprite = RunScreenAssets.Rays;
        ssr.sortingOrder = 29;
        spark.AddComponent<Rotate>().speed = 4f;
        thunder.SetActive(false);
    }
}

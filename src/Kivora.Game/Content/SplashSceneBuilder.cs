using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.App;
using Kivora.Game.Content.Art;
using Kivora.Game.Promo;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The first scene: the splash with its progress bar, the privacy popup, and the services that live for the
/// whole process (the sound manager, the rate prompt and the tip toast).
/// </summary>
public static class SplashSceneBuilder
{
    public const int ServicesSortingOrder = 100;
    public const int PopupSortingOrder = 50;

    public static readonly Color Sky = new(110, 196, 255);
    public static readonly Color Ground = new(104, 204, 64);

    /// <summary>The ground strip's share of the picture's height (the desktop's launch screen draws the same backdrop).</summary>
    public const float GroundShare = 160f / 1440f;

    public static void Build(Scene scene)
    {
        // Painted since the launch (StartUp): the first frame shows them all.
        ArtLibrary.Paint(MenuScreenAssets.SplashSprites());
        SceneCamera.Add(Sky);
        BuildSound();
        BuildServices();
        AddAdServices();

        var mainAll = new GameObject("MainAll").AddComponent<MainAll>();
        var canvas = UiKit.Canvas("SplashCanvas", 0);
        UiKit.Image(canvas, "Background", Vector2.Zero, new Vector2(720f, 1440f), MenuScreenAssets.White, Sky);
        UiKit.Image(canvas, "Ground", new Vector2(0f, -640f), new Vector2(720f, 160f), MenuScreenAssets.White, Ground);
        UiKit.Label(canvas, "Title", new Vector2(0f, 400f), new Vector2(640f, 170f), "KIVORA", 130f, Color.White);
        UiKit.Label(canvas, "Tagline", new Vector2(0f, 280f), new Vector2(640f, 60f), "Hold to lay eggs, climb, fly home!", 34f, UiKit.Ink);
        UiKit.Image(canvas, "Bird", new Vector2(0f, 40f), new Vector2(300f, 300f), MenuScreenAssets.CharacterPortrait(0), Color.White, false);
        UiKit.Image(canvas, "Egg", new Vector2(0f, -170f), new Vector2(90f, 120f), MenuScreenAssets.Egg(0), Color.White, false);

        var barFrame = UiKit.Image(canvas, "ProgressBar", new Vector2(0f, -420f), new Vector2(520f, 58f), MenuScreenAssets.LoadingFrame, Color.White);
        var fill = UiKit.Image(barFrame.GameObject, "Handle", Vector2.Zero, new Vector2(520f, 58f), MenuScreenAssets.LoadingFill, Color.White, false);
        fill.fillMethod = ImageFill.Horizontal;
        var scroll = barFrame.GameObject.AddComponent<Scrollbar>();
        scroll.handle = fill;
        scroll.size = 0f;

        var looogo = new GameObject("Looogo").AddComponent<Looogo>();
        looogo._scroll = scroll;

        var popup = BuildPrivacyPopup(mainAll);
        var back = new GameObject("BackButton").AddComponent<BackButton>();
        back.menus = new[] { popup };
    }

    private static GameObject BuildPrivacyPopup(MainAll mainAll)
    {
        var popup = UiKit.Canvas("PopupPrivacyPolicy", PopupSortingOrder);
        UiKit.DimLayer(popup);
        // Under the game's title, above the progress bar.
        var card = UiKit.Image(popup, "Card", new Vector2(0f, -15f), new Vector2(600f, 700f), MenuScreenAssets.Popup, Color.White).GameObject;
        UiKit.Label(card, "Title", new Vector2(0f, 275f), new Vector2(520f, 80f), "PRIVACY", 52f, Color.White);
        string[] lines = { "Welcome to Kivora!", "This free game shows ads", "and counts how it is played.", "Read our privacy policy", "to learn more." };
        for (int i = 0; i < lines.Length; i++)
            UiKit.Label(card, "Line" + i, new Vector2(0f, 150f - i * 50f), new Vector2(500f, 48f), lines[i], 32f, UiKit.Ink);
        UiKit.Button(card, "ViewPolicy", new Vector2(0f, -140f), new Vector2(420f, 96f), MenuScreenAssets.Button(ButtonColor.Blue), "VIEW POLICY")
            .Bind(mainAll, nameof(MainAll.ViewPolicy));
        UiKit.Button(card, "OK", new Vector2(0f, -248f), new Vector2(420f, 96f), MenuScreenAssets.Button(ButtonColor.Green), "OK")
            .Bind(mainAll, nameof(MainAll.OKPricacy));
        return popup;
    }

    /// <summary>
    /// The run's music loop (track 0) and the calm menu loop (track 1); the multi-effects that may overlap (the five
    /// egg sounds, star, blast, tick, click); the named single effects, which fill the three random groups (0 to 5,
    /// 6 to 12, 13 to 17). Every clip is made at one loudness, so every source plays at full volume.
    /// </summary>
    private static void BuildSound()
    {
        var root = new GameObject("Sound");
        var sound = root.AddComponent<Sound>();
        root.AddComponent<ButtonClickSound>();
        var tracks = new GameObject[MenuScreenAssets.MusicTrackCount];
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i] = Child(root, "Music" + i, MenuScreenAssets.MusicTrack(i));
            tracks[i].GetComponent<AudioSource>().loop = true;
        }
        var multi = new GameObject[MenuScreenAssets.MultiEffectCount];
        for (int i = 0; i < multi.Length; i++)
        {
            multi[i] = GameObject.CreateTemplate("FxMulti" + i);
            multi[i].AddComponent<AudioSource>().clip = MenuScreenAssets.MultiEffect(i);
        }
        var single = new GameObject[MenuScreenAssets.SingleEffectCount];
        for (int i = 0; i < single.Length; i++) single[i] = Child(root, "Fx" + i, MenuScreenAssets.SingleEffect(i));
        sound.SoundBG = tracks;
        sound.SoundFXMulty = multi;
        sound.SoundFXSingle = single;
    }

    private static GameObject Child(GameObject parent, string name, AudioClip clip)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<AudioSource>().clip = clip;
        return obj;
    }

    /// <summary>The rate prompt and the tip toast, on a layer over every scene.</summary>
    private static void BuildServices()
    {
        var services = UiKit.Canvas("Services", ServicesSortingOrder);
        services.AddComponent<DontDestroyOnload>();

        var prompt = UiKit.Group(services, "RatePrompt", Vector2.Zero, new Vector2(720f, 1440f));
        var rate = prompt.AddComponent<MyRate>();
        UiKit.DimLayer(prompt);
        var card = UiKit.Image(prompt, "Card", Vector2.Zero, new Vector2(600f, 720f), MenuScreenAssets.Popup, Color.White).GameObject;
        UiKit.Label(card, "Title", new Vector2(0f, 290f), new Vector2(520f, 80f), "RATE KIVORA", 50f, Color.White);
        UiKit.Label(card, "Line0", new Vector2(0f, 170f), new Vector2(500f, 52f), "Having fun?", 36f, UiKit.Ink);
        UiKit.Label(card, "Line1", new Vector2(0f, 115f), new Vector2(500f, 52f), "Give us five stars on the store!", 32f, UiKit.Ink);
        for (int i = 0; i < 5; i++)
            UiKit.Image(card, "Star" + i, new Vector2(-200f + i * 100f, 20f), new Vector2(84f, 84f), MenuScreenAssets.Icon(UiIcon.Star), Color.White, false);
        UiKit.Button(card, "OK", new Vector2(0f, -140f), new Vector2(420f, 96f), MenuScreenAssets.Button(ButtonColor.Green), "RATE NOW")
            .Bind(rate, nameof(MyRate.ButtonClickedOK));
        UiKit.Button(card, "Later", new Vector2(0f, -255f), new Vector2(420f, 96f), MenuScreenAssets.Button(ButtonColor.Grey), "LATER")
            .Bind(rate, nameof(MyRate.CloseRate));

        var toast = UiKit.Image(services, "TipView", new Vector2(0f, -540f), new Vector2(660f, 96f), MenuScreenAssets.White, new Color(30, 20, 50, 225)).GameObject;
        var tip = toast.AddComponent<MyTipView>();
        tip.lblText = UiKit.Label(toast, "Text", Vector2.Zero, new Vector2(620f, 80f), "", 34f, Color.White);
    }

    // The ad scheduler, the ad-network adapter, the house-ads manager and the full-screen house ad are placed
    // here, before the splash starts, with the persistence marker on their objects.
    private static void AddAdServices() => AdObjectsBuilder.BuildServices(GameEngine.Current.SceneManager.ActiveScene);
}

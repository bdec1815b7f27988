using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Kivora.Game.Content.Art;
using Kivora.Game.Keys;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// "LoadingBackMM": a bar that fills for three seconds, then "TOUCH TO CONTINUE!" and a touch anywhere goes
/// back to the game scene. It also offers rating, feedback and the vibration switch, and holds the rating popup.
/// A native ad waits off-screen under the title and comes into place once the network delivers it.
/// </summary>
public static class LoadingSceneBuilder
{
    public static readonly Color Background = new(62, 44, 92);
    public const float NativeAdPanelY = 270f;

    public static void Build(Scene scene)
    {
        MenuScreenAssets.PaintInUse();
        SceneCamera.Add(Background);
        var canvas = UiKit.Canvas("LoadingCanvas", 0);
        var loading = canvas.AddComponent<LoadingBackMM>();

        // First child, so every other button of the layer wins over it.
        UiKit.Button(canvas, "TouchArea", Vector2.Zero, new Vector2(720f, 1440f), MenuScreenAssets.White)
            .Bind(loading, nameof(LoadingBackMM.Close));
        canvas.Transform.GetChild(0).GameObject.GetComponent<Image>().color = Color.Transparent;

        UiKit.Label(canvas, "Title", new Vector2(0f, 520f), new Vector2(440f, 150f), "KIVORA", 110f, Color.White);
        UiKit.Image(canvas, "Bird", new Vector2(0f, -20f), new Vector2(220f, 220f), MenuScreenAssets.CharacterPortrait(PlayerPrefs.GetInt(ProgressKeys.SelectedChar)), Color.White, false);
        UiKit.Image(canvas, "Egg", new Vector2(0f, -175f), new Vector2(66f, 88f), MenuScreenAssets.Egg(PlayerPrefs.GetInt(ProgressKeys.SelectedChar)), Color.White, false);
        var barFrame = UiKit.Image(canvas, "LoadingBar", new Vector2(0f, -330f), new Vector2(520f, 58f), MenuScreenAssets.LoadingFrame, Color.White, false);
        var fill = UiKit.Image(barFrame.GameObject, "Fill", Vector2.Zero, new Vector2(520f, 58f), MenuScreenAssets.LoadingFill, Color.White, false);
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        var slider = barFrame.GameObject.AddComponent<Slider>();
        slider.fillImage = fill;
        loading._slide = slider;
        loading._loading = UiKit.Label(canvas, "Status", new Vector2(0f, -420f), new Vector2(640f, 70f), "LOADING...", 44f, Color.White);

        UiKit.Button(canvas, "RateUs", new Vector2(-160f, -560f), new Vector2(290f, 96f), MenuScreenAssets.Button(ButtonColor.Yellow), "RATE US")
            .Bind(loading, nameof(LoadingBackMM.Rate));
        UiKit.Button(canvas, "Feedback", new Vector2(160f, -560f), new Vector2(290f, 96f), MenuScreenAssets.Button(ButtonColor.Blue), "FEEDBACK")
            .AddListener(Rate.EmailUs);

        var stars = UiKit.IconButton(canvas, "RatingPopup", new Vector2(-280f, 640f), 100f, MenuScreenAssets.Icon(UiIcon.Star), MenuScreenAssets.Button(ButtonColor.Green));
        var vibration = UiKit.IconButton(canvas, "Vibration", new Vector2(280f, 640f), 100f, MenuScreenAssets.Icon(UiIcon.Vibrate), MenuScreenAssets.Button(ButtonColor.Blue));
        var vibrationSwitch = vibration.GameObject.AddComponent<MainAll>();
        vibration.Bind(vibrationSwitch, nameof(MainAll.VibrationOnOFF));
        // The switch lives in memory for the process; show where it stands now.
        vibration.GetComponent<Image>().color = MainAll._isVibrate ? Color.White : Color.Gray;

        // Between the title and the bird, clear of every button; parked off-screen until its ad arrives.
        AdObjectsBuilder.BuildNativeAdPanel(canvas, new Vector2(0f, NativeAdPanelY), moving: true);

        var popup = BuildRatingPopup();
        stars.Bind(popup, nameof(Rate.Show));
    }

    /// <summary>The menu camera shows 20 world units over the canvas's 1440.</summary>
    private const float CanvasUnitsPerWorldUnit = Canvas.ReferenceHeight / 20f;

    private const float PopupScale = 1.5f;

    /// <summary>
    /// The rating popup: its three touch targets are colliders of an object in the world at the camera, found by the
    /// collider under the press; its picture is drawn on a dimmed layer over the whole screen at the same place, so
    /// nothing of the loading screen covers it, and the layer keeps presses off the buttons under it.
    /// </summary>
    private static Rate BuildRatingPopup()
    {
        var layer = UiKit.Canvas("RatingPopupBlocker", 40);
        UiKit.DimLayer(layer);

        var root = new GameObject("RatingPopup");
        root.Transform.Position = new Vector3(0f, 0f, 1f);
        root.Transform.LocalScale = new Vector3(PopupScale, PopupScale, 1f);
        var rate = root.AddComponent<Rate>();
        rate.uiBlocker = layer;
        var card = UiKit.Image(layer, "Card", Vector2.Zero, ToCanvas(MenuScreenAssets.Popup.WorldSize), MenuScreenAssets.Popup, Color.White, false).GameObject;
        UiKit.Label(card, "Title", ToCanvas(new Vector2(0f, 2.45f)), new Vector2(500f, 70f), "ENJOYING KIVORA?", 44f, Color.White);
        Target(root, card, "Rate", new Vector2(0f, 0.9f), ButtonColor.Green, "RATE 5 STARS");
        Target(root, card, "Contact", new Vector2(0f, -0.55f), ButtonColor.Blue, "WRITE A REVIEW");
        Target(root, card, "NoRate", new Vector2(0f, -2f), ButtonColor.Grey, "NOT NOW");
        return rate;
    }

    /// <summary>A touch target: its collider in the world, its button face on the popup's card.</summary>
    private static void Target(GameObject parent, GameObject card, string name, Vector2 position, ButtonColor color, string caption)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        var face = MenuScreenAssets.Button(color);
        obj.AddComponent<BoxCollider2D>().size = face.WorldSize;
        var size = ToCanvas(face.WorldSize);
        // Named apart from the target: the popup finds its targets by name among the colliders.
        var image = UiKit.Image(card, name + "Face", ToCanvas(position), size, face, Color.White, false).GameObject;
        UiKit.Label(image, "Caption", new Vector2(0f, 3f), size - new Vector2(24f, 10f), caption, 36f, Color.White);
    }

    /// <summary>A length or place on the popup in world units (before its scale) as canvas units.</summary>
    private static Vector2 ToCanvas(Vector2 world) => world * PopupScale * CanvasUnitsPerWorldUnit;
}

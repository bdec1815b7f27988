using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// Screen widgets in pixels: rounded panels and buttons that stretch by 9-slice (keep
/// <see cref="SliceInset"/> pixels at each edge), icons, and the progress and loading bars.
/// </summary>
public sealed class WidgetSprites
{
    /// <summary>Pixels at each edge of panels, popups and buttons that must not stretch.</summary>
    public const int SliceInset = 32;

    public const int IconSize = 96;

    private static readonly Color Frame = new(62, 44, 92);
    private static readonly Color Cream = new(255, 248, 232);
    private readonly Sprite[] _buttons;
    private readonly Sprite[] _icons;

    public WidgetSprites()
    {
        Panel = Make("Ui_Panel", 96, 96, PaintPanel);
        Popup = Make("Ui_Popup", 320, 400, PaintPopup);
        Card = Make("Ui_Card", 280, 208, PaintCard);
        TallPopup = Make("Ui_TallPopup", 272, 416, c => PaintPopup(c, 272f, 416f));
        var colors = Enum.GetValues<ButtonColor>();
        _buttons = new Sprite[colors.Length];
        foreach (ButtonColor b in colors) _buttons[(int)b] = Make("Ui_Button_" + b, 192, 88, c => PaintButton(c, ButtonBase(b)));
        var icons = Enum.GetValues<UiIcon>();
        _icons = new Sprite[icons.Length];
        foreach (UiIcon i in icons) _icons[(int)i] = Make("Icon_" + i, IconSize, IconSize, c => UiIconPainter.Draw(c, i));
        ProgressFrame = Make("Ui_ProgressFrame", 256, 40, c => PaintBarFrame(c, 256, 40, Frame, new Color(40, 28, 60)));
        ProgressFill = Make("Ui_ProgressFill", 256, 40, c => PaintBarFill(c, 256, 40, new Color(150, 236, 90), new Color(60, 180, 60), false));
        LoadingFrame = Make("Ui_LoadingFrame", 320, 36, c => PaintBarFrame(c, 320, 36, Color.White, new Color(70, 60, 110)));
        LoadingFill = Make("Ui_LoadingFill", 320, 36, c => PaintBarFill(c, 320, 36, new Color(255, 220, 80), new Color(255, 150, 40), true));
    }

    /// <summary>A plain rounded panel with a border, 96 px, for 9-slice stretching.</summary>
    public Sprite Panel { get; }

    /// <summary>A popup card with a header ribbon, 320 × 400 px.</summary>
    public Sprite Popup { get; }

    /// <summary>The popup card in a taller shape (272 × 416 px) for a long menu.</summary>
    public Sprite TallPopup { get; }

    /// <summary>A wide plain card, 280 × 208 px, for a panel shown at about twice that size (no slicing needed).</summary>
    public Sprite Card { get; }

    /// <summary>The bar that shows how far the run has come; the fill lines up with the frame and is cropped from the right.</summary>
    public Sprite ProgressFrame { get; }
    public Sprite ProgressFill { get; }

    public Sprite LoadingFrame { get; }
    public Sprite LoadingFill { get; }

    /// <summary>A rounded button with a darker bottom edge, 192 × 88 px.</summary>
    public Sprite Button(ButtonColor color) => _buttons[(uint)color < (uint)_buttons.Length ? (int)color : 0];

    /// <summary>An icon, 96 px: white glyphs for buttons, coloured emblems for star, lock, check, trophy and the ad badge.</summary>
    public Sprite Icon(UiIcon icon) => _icons[(uint)icon < (uint)_icons.Length ? (int)icon : 0];

    public IEnumerable<Sprite> All()
    {
        yield return Panel;
        yield return Popup;
        yield return Card;
        yield return TallPopup;
        foreach (Sprite s in _buttons) yield return s;
        foreach (Sprite s in _icons) yield return s;
        yield return ProgressFrame; yield return ProgressFill; yield return LoadingFrame; yield return LoadingFill;
    }

    private static Sprite Make(string name, int w, int h, Action<Canvas2D> paint)
    {
        return Sprite.Create(Canvas2D.Painted(name, w, h, paint), ArtLibrary.PixelsPerUnit, name);
    }

    private static Color ButtonBase(ButtonColor b) => b switch
    {
        ButtonColor.Green => new Color(94, 204, 80),
        ButtonColor.Yellow => new Color(255, 200, 40),
        ButtonColor.Red => new Color(242, 82, 72),
        ButtonColor.Blue => new Color(70, 152, 240),
        _ => new Color(164, 170, 186),
    };

    private static void PaintPanel(Canvas2D c)
    {
        c.FillRoundRect(0f, 0f, 96f, 96f, 26f, Frame);
        c.FillRoundRect(5f, 5f, 86f, 86f, 21f, Paint.Vertical(5f, 91f, Color.White, Cream));
        c.Fill(new RoundRectShape(5f, 5f, 86f, 86f, 21f).Minus(new RoundRectShape(5f, 9f, 86f, 86f, 21f)), Color.White);
    }

    private static void PaintCard(Canvas2D c)
    {
        c.FillRoundRect(3f, 7f, 274f, 198f, 30f, new Color(30, 20, 50, 80), 5f);
        c.FillRoundRect(0f, 0f, 280f, 202f, 30f, Frame);
        c.FillRoundRect(5f, 5f, 270f, 192f, 25f, Paint.Vertical(5f, 197f, Color.White, Cream));
        c.Fill(new RoundRectShape(5f, 5f, 270f, 192f, 25f).Minus(new RoundRectShape(5f, 10f, 270f, 192f, 25f)), Color.White);
    }

    private static void PaintPopup(Canvas2D c) => PaintPopup(c, 320f, 400f);

    /// <summary>A card with an orange header ribbon; the shadow takes the bottom 8 px.</summary>
    private static void PaintPopup(Canvas2D c, float w, float h)
    {
        float bodyH = h - 8f;
        c.FillRoundRect(4f, 10f, w - 8f, bodyH - 4f, 34f, new Color(30, 20, 50, 90), 6f);
        c.FillRoundRect(0f, 0f, w, bodyH, 34f, Frame);
        c.FillRoundRect(6f, 6f, w - 12f, bodyH - 12f, 28f, Paint.Vertical(6f, bodyH - 6f, Color.White, Cream));
        var ribbon = new RoundRectShape(6f, 6f, w - 12f, 72f, 28f).And(new RoundRectShape(0f, 0f, w, 78f, 0f));
        c.Fill(ribbon, Paint.Vertical(6f, 78f, new Color(255, 170, 70), new Color(250, 120, 50)));
        c.Fill(new RoundRectShape(0f, 76f, w, 5f, 0f).And(new RoundRectShape(6f, 6f, w - 12f, bodyH - 12f, 28f)), ArtColor.Shade(new Color(250, 120, 50), 0.3f));
        c.Fill(new RoundRectShape(24f, 12f, w - 48f, 10f, 5f), Color.White, 0f, BlendMode.Normal, 0.35f);
        c.FillRoundRect(22f, 96f, w - 44f, bodyH - 120f, 18f, new Color(250, 236, 210));
    }

    private static void PaintButton(Canvas2D c, Color baseColor)
    {
        Color outline = ArtColor.Shade(baseColor, 0.7f);
        c.FillRoundRect(0f, 0f, 192f, 88f, 30f, outline);
        c.FillRoundRect(4f, 8f, 184f, 76f, 26f, ArtColor.Shade(baseColor, 0.3f));
        var face = new RoundRectShape(4f, 4f, 184f, 70f, 26f);
        c.Fill(face, Paint.Vertical(4f, 74f, ArtColor.Lighten(baseColor, 0.25f), baseColor));
        c.Fill(new RoundRectShape(18f, 9f, 156f, 22f, 11f), Color.White, 0f, BlendMode.Normal, 0.35f);
    }

    private static void PaintBarFrame(Canvas2D c, float w, float h, Color rim, Color trough)
    {
        float r = h * 0.5f;
        c.FillRoundRect(0f, 0f, w, h, r, rim);
        c.FillRoundRect(4f, 4f, w - 8f, h - 8f, r - 4f, Paint.Vertical(4f, h - 4f, ArtColor.Shade(trough, 0.2f), trough));
    }

    private static void PaintBarFill(Canvas2D c, float w, float h, Color light, Color dark, bool stripes)
    {
        var bar = new RoundRectShape(6f, 6f, w - 12f, h - 12f, (h - 12f) * 0.5f);
        c.Fill(bar, Paint.Vertical(6f, h - 6f, light, dark));
        if (stripes)
        {
            for (float x = -h; x < w + h; x += 24f)
                c.Fill(new PolygonShape(x, h, x + 10f, h, x + 10f + h, 0f, x + h, 0f).And(bar), Color.White, 0f, BlendMode.Normal, 0.25f);
        }

        c.Fill(bar.And(new RoundRectShape(0f, 8f, w, (h - 16f) * 0.35f, 0f)), Color.White, 0f, BlendMode.Normal, 0.45f);
    }
}

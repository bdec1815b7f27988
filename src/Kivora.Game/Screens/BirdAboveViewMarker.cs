using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Screens;

/// <summary>
/// While the top bird is above the top of the view (a long hold climbs past it; the camera never follows up), a
/// small marker under the top bar stands over the bird's place and tells how many units higher it is.
/// </summary>
public sealed class BirdAboveViewMarker : Behaviour
{
    private const float EdgeMargin = 60f;
    private const int LabelledHeights = 100;

    private static readonly string[] HeightTexts = MakeHeightTexts();

    public GameObject marker;
    public Image birdImage;
    public Text heightText;
    public BirdManager2 runController;

    private RectTransform _rect;
    private int _shownHeight = -1;

    protected override void Start()
    {
        if (runController == null) runController = GameObject.Find("BirdManager")?.GetComponent<BirdManager2>();
        _rect = marker != null ? marker.GetComponent<RectTransform>() : null;
        if (marker != null) marker.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (marker == null || _rect == null) return;
        var bird = runController != null ? runController.TopBird : null;
        var cam = Camera.main;
        float above = 0f;
        if (bird != null && !bird.IsDestroyed && cam != null)
            above = bird.Transform.Position.Y - (cam.Transform.Position.Y + cam.orthographicSize);
        bool show = above > 0f;
        if (marker.ActiveSelf != show) marker.SetActive(show);
        if (!show) return;

        var look = bird.GetComponent<SpriteRenderer>();
        if (birdImage != null && look != null && birdImage.sprite != look.sprite) birdImage.sprite = look.sprite;

        // The picture keeps its 1 : 2 shape, so a world unit is the canvas height over the view's height.
        float unit = Canvas.ReferenceHeight / (2f * cam.orthographicSize);
        float x = (bird.Transform.Position.X - cam.Transform.Position.X) * unit;
        float half = Canvas.ReferenceWidth / 2f - EdgeMargin;
        var p = _rect.anchoredPosition;
        _rect.anchoredPosition = new Vector2(Math.Clamp(x, -half, half), p.Y);

        int height = Math.Min(LabelledHeights - 1, (int)MathF.Ceiling(above));
        if (height == _shownHeight || heightText == null) return;
        _shownHeight = height;
        heightText.text = HeightTexts[height];
    }

    private static string[] MakeHeightTexts()
    {
        var texts = new string[LabelledHeights];
        for (int i = 0; i < texts.Length; i++) texts[i] = "+" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The six theme backgrounds of the game scene (the level builder's <c>gradientbg</c>), children of the main
/// camera so they cover the view wherever it goes: a three-colour gradient behind everything, and the theme's
/// decorations (clouds, hills, cacti, moons ...) drifting slowly behind the level. All start hidden; the
/// builder shows the selected theme's and sets its colours.
/// </summary>
public static class ThemeBackdrops
{
    public const int GradientSorting = -100;
    public const int SkyDecorationSorting = -98;
    public const int GroundDecorationSorting = -96;

    /// <summary>The gradient's size in world units: the 10 × 20 view with room for zoom-outs and shakes.</summary>
    public static readonly Vector2 GradientSize = new(16f, 26f);

    private const float Span = 24f;
    private const float SkyDrift = 0.04f;
    private const float GroundDrift = 0.15f;

    private static readonly string[] GroundShapes = { "Hill", "Dune", "Tree", "Cactus", "Volcano", "Lollipop", "CandyCane" };

    /// <param name="cameraObject">The main camera's object.</param>
    /// <param name="groundLocalY">Where the ground's top lies in the camera's own space.</param>
    public static GameObject[] Build(GameObject cameraObject, float groundLocalY)
    {
        var library = ArtLibrary.Shared;
        var backgrounds = new GameObject[ThemePalette.Count];
        for (int t = 0; t < backgrounds.Length; t++)
        {
            var bg = new GameObject("GradientBg" + t);
            bg.Transform.SetParent(cameraObject.Transform, false);
            bg.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            var mesh = bg.AddComponent<MeshRenderer>();
            mesh.size = GradientSize;
            mesh.sortingOrder = GradientSorting;
            var sky = ThemePalette.Get(t).SkyFor(1);
            mesh.material = new Material("Gradient", "Sky" + t);
            mesh.material.SetColor("_ColorTop", sky.Top);
            mesh.material.SetColor("_ColorMid", sky.Mid);
            mesh.material.SetColor("_ColorBot", sky.Bottom);
            AddDecorations(bg, library.Decorations(t), groundLocalY);
            bg.SetActive(false);
            backgrounds[t] = bg;
        }
        return backgrounds;
    }

    private static void AddDecorations(GameObject bg, IReadOnlyList<Sprite> sprites, float groundLocalY)
    {
        var baseX = new List<float>();
        var drift = new List<float>();
        for (int k = 0; k < sprites.Count; k++)
        {
            var sprite = sprites[k];
            bool ground = IsGroundShape(sprite.Name);
            var size = sprite.WorldSize;
            for (int copy = 0; copy < 2; copy++)
            {
                var deco = new GameObject(sprite.Name);
                deco.Transform.SetParent(bg.Transform, false);
                float scale = ground ? 1f - 0.15f * copy : 0.75f + 0.2f * copy;
                deco.Transform.LocalScale = new Vector3(scale, scale, 1f);
                // Ground shapes stand just behind the ground's top; sky shapes float at different heights.
                float y = ground ? groundLocalY + size.Y * scale * 0.5f - 0.4f : 3f + 2.5f * ((k + copy) % 3);
                float x = -Span * 0.5f + ((k * 8f + copy * 12f + (ground ? 3f : 0f)) % Span);
                deco.Transform.LocalPosition = new Vector3(x, y, -0.5f);
                var sr = deco.AddComponent<SpriteRenderer>();
                sr.sprite = sprite;
                sr.sortingOrder = ground ? GroundDecorationSorting : SkyDecorationSorting;
                baseX.Add(x);
                drift.Add(ground ? GroundDrift * (1f - 0.3f * copy) : SkyDrift);
            }
        }
        var mover = bg.AddComponent<BackdropDrift>();
        mover.baseX = baseX.ToArray();
        mover.drift = drift.ToArray();
        mover.span = Span;
    }

    private static bool IsGroundShape(string spriteName)
    {
        for (int i = 0; i < GroundShapes.Length; i++)
            if (spriteName.EndsWith("_" + GroundShapes[i], StringComparison.Ordinal)) return true;
        return false;
    }
}

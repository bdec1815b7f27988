using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// On the sky behind the camera: paints the sky in the saved theme's colours (the meadow's change with the level)
/// and lays the theme's backdrop shapes out behind the play, drifting slower than the level so it reads as far away.
/// Everything is made at start; the frame only moves the shapes.
/// </summary>
public sealed class SkyBackdrop : Behaviour
{
    public const int BackdropSorting = -90;

    /// <summary>The strip, in world units, over which the shapes repeat as the camera travels.</summary>
    private const float Span = 26f;

    private const float GroundTop = 0.5f;

    private Transform[] _items = Array.Empty<Transform>();
    private float[] _baseX = Array.Empty<float>();
    private float[] _follow = Array.Empty<float>();
    private Transform _camera;

    protected override void Start()
    {
        int theme = PlayerPrefs.GetInt(ProgressKeys.SelectedTheme);
        // An unknown theme is reported by the run screen; the sky quietly uses theme 0 as the blocks do.
        if ((uint)theme >= (uint)ThemePalette.Count) theme = 0;
        int level = Math.Max(1, PlayerPrefs.GetInt(ProgressKeys.LevelNo, 1));

        var mesh = GetComponent<MeshRenderer>();
        if (mesh?.material != null)
        {
            var (top, mid, bottom) = RunScreenAssets.Sky(theme, level);
            mesh.material.SetColor("_ColorTop", top);
            mesh.material.SetColor("_ColorMid", mid);
            mesh.material.SetColor("_ColorBot", bottom);
        }

        _camera = Transform.Parent;
        if (_camera == null) return;
        BuildShapes(ArtLibrary.Shared.Decorations(theme));
        LateUpdate();
    }

    private void BuildShapes(IReadOnlyList<Sprite> shapes)
    {
        if (shapes.Count == 0) return;
        // Two rounds of the theme's shapes along the strip: sky shapes high and slow, ground shapes low and a little faster.
        int count = shapes.Count * 2;
        _items = new Transform[count];
        _baseX = new float[count];
        _follow = new float[count];
        for (int i = 0; i < count; i++)
        {
            var sprite = shapes[i % shapes.Count];
            bool ground = StandsOnGround(sprite.Name);
            var obj = new GameObject("Backdrop" + i);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = BackdropSorting + (ground ? 1 : 0);
            sr.color = ground ? new Color(255, 255, 255, 235) : new Color(255, 255, 255, 210);
            float y = ground ? GroundTop - 0.3f + sprite.WorldSize.Y / 2f : 9f + (i * 7 % 5) * 1.3f;
            obj.Transform.Position = new Vector3(0f, y, 5f);
            _items[i] = obj.Transform;
            _baseX[i] = i * Span / count + (i % 3) * 1.1f;
            _follow[i] = ground ? 0.55f : 0.85f;
        }
    }

    private static bool StandsOnGround(string name) =>
        name.EndsWith("Hill", StringComparison.Ordinal) || name.EndsWith("Dune", StringComparison.Ordinal)
        || name.EndsWith("Tree", StringComparison.Ordinal) || name.EndsWith("Cactus", StringComparison.Ordinal)
        || name.EndsWith("Lollipop", StringComparison.Ordinal) || name.EndsWith("CandyCane", StringComparison.Ordinal)
        || name.EndsWith("Volcano", StringComparison.Ordinal);

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float camX = _camera.Position.X;
        for (int i = 0; i < _items.Length; i++)
        {
            // The shape drifts back at (1 - follow) of the camera's speed and comes round again after the strip.
            float offset = _baseX[i] - camX * (1f - _follow[i]);
            offset -= MathF.Floor(offset / Span) * Span;
            var p = _items[i].Position;
            _items[i].Position = new Vector3(camX + offset - Span / 2f, p.Y, p.Z);
        }
    }
}

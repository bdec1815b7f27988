/*
 * Turns an ordered list of renderers into batch draws for one camera. Draw picks a private method
 * by each renderer's type, and that method maps world units to viewport pixels through the
 * WorldView, chooses a blend and submits to the shared batch. Lines and trails both end in
 * Segment, which stretches a single texture along a pixel-space line. Colours are combined with
 * straight alpha and premultiplied only as the last step before the batch.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>Draws the world's renderers, in draw order, through one camera's orthographic view.</summary>
public sealed class WorldPass
{
    private readonly RenderBatch _batch;
    private readonly TextureCache _textures;
    private readonly BuiltInTextures _builtIn;
    private readonly GradientCache _gradients;
    private readonly FontRenderer _fonts;

    public WorldPass(RenderBatch batch, TextureCache textures, BuiltInTextures builtIn, GradientCache gradients, FontRenderer fonts)
    {
        _batch = batch;
        _textures = textures;
        _builtIn = builtIn;
        _gradients = gradients;
        _fonts = fonts;
    }

    /// <summary>
    /// Submits in list order, so the caller must have sorted the items. An item whose renderer is
    /// null or of another type matches no case and is passed over.
    /// </summary>
    public void Draw(List<RenderItem> items, in WorldView view)
    {
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i].Renderer)
            {
                case SpriteRenderer s: DrawSprite(s, view); break;
                case MeshRenderer m: DrawMesh(m, view); break;
                case TextMesh t: DrawTextMesh(t, view); break;
                case LineRenderer l: DrawLine(l, view); break;
                case TrailRenderer tr: DrawTrail(tr, view); break;
                case ParticleSystemRenderer p: DrawParticles(p, view); break;
            }
        }
    }

    /// <summary>
    /// The match is exact. A null material and other shader names, "Fill" and "Gradient" included,
    /// blend as Alpha.
    /// </summary>
    private static BlendKind BlendOf(Material m) => m != null && m.Shader == "Additive" ? BlendKind.Additive : BlendKind.Alpha;

    /// <summary>
    /// Multiplies channel by channel, rounding to nearest, with 255 as the neutral value: 128 by
    /// 128 gives (16384 + 127) / 255 = 64. Both colours must still have straight alpha.
    /// </summary>
    private static Color Tint(Color a, Color b) =>
        new((a.R * b.R + 127) / 255, (a.G * b.G + 127) / 255, (a.B * b.B + 127) / 255, (a.A * b.A + 127) / 255);

    private void DrawSprite(SpriteRenderer r, in WorldView view)
    {
        var sprite = r.sprite;
        if (sprite == null) return;
        var t = r.Transform;
        var pos = view.ToPixels(t.Position);
        var scale = t.LossyScale;
        var rect = sprite.Rect;
        // Screen pixels per texel: at 100 texels per unit, a view of 50 pixels per unit and a
        // scale of 2, one texel covers one pixel.
        float sx = scale.X * view.PixelsPerUnit / sprite.PixelsPerUnit;
        float sy = scale.Y * view.PixelsPerUnit / sprite.PixelsPerUnit;
        // A negative scale becomes a flip, and cancels one already set, so the sizes below can be
        // absolute; the radius given to MayShow must not be negative.
        bool flipH = r.flipX ^ (sx < 0f), flipV = r.flipY ^ (sy < 0f);
        sx = MathF.Abs(sx);
        sy = MathF.Abs(sy);
        // Width plus height bounds the distance from any pivot to any corner.
        if (!view.MayShow(pos, rect.Width * sx + rect.Height * sy)) return;

        var material = r.material;
        var src = rect;
        // The pivot counts up from the bottom while the origin counts texels down from the top:
        // pivot Y 0 on a 40-texel sprite gives origin Y 40.
        var origin = new Vector2(sprite.Pivot.X * rect.Width, (1f - sprite.Pivot.Y) * rect.Height);
        if (material != null && material.Shader == "Fill")
        {
            // Only the bottom part up to the cutoff shows (a filling bar or egg).
            int visible = (int)MathF.Round(rect.Height * Mathf.Clamp01(material.GetFloat("_Cutoff")));
            if (visible <= 0) return;
            // The origin moves up by the rows cut off, which keeps the sprite's bottom edge in
            // place: height 40 at cutoff 0.25 leaves 10 rows, hides 30 and takes an origin Y of 40
            // to 10.
            int hidden = rect.Height - visible;
            src = new Rectangle(rect.X, rect.Y + hidden, rect.Width, visible);
            origin.Y -= hidden;
        }
        var effects = SpriteEffects.None;
        // A flip mirrors the texels inside the quad but not the origin, so the origin is mirrored
        // by hand. It uses the size of src, so this must follow the "Fill" cut.
        if (flipH) { effects |= SpriteEffects.FlipHorizontally; origin.X = src.Width - origin.X; }
        if (flipV) { effects |= SpriteEffects.FlipVertically; origin.Y = src.Height - origin.Y; }

        var color = material != null ? Tint(r.color, material.Color) : r.color;
        // May be the one-pixel blank while the texture is being painted; the placement comes from
        // the sprite's rect, so it doesn't depend on this texture's size.
        var tex = _textures.Get(sprite.Texture);
        _batch.Draw(BlendOf(material), tex, pos, src, TextureCache.Premultiplied(color),
            WorldView.ToScreenRotation(t.Rotation), origin, new Vector2(sx, sy), effects);
    }

    private void DrawMesh(MeshRenderer r, in WorldView view)
    {
        var t = r.Transform;
        var scale = t.LossyScale;
        // Absolute sizes mean a negative scale doesn't mirror a mesh, unlike a sprite.
        float w = MathF.Abs(r.size.X * scale.X) * view.PixelsPerUnit, h = MathF.Abs(r.size.Y * scale.Y) * view.PixelsPerUnit;
        var pos = view.ToPixels(t.Position);
        if (w <= 0f || h <= 0f || !view.MayShow(pos, w + h)) return;

        var m = r.material;
        Texture2D tex;
        Color color;
        var blend = BlendOf(m);
        if (m != null && m.Shader == "Gradient")
        {
            var top = m.GetColor("_ColorTop");
            var mid = m.GetColor("_ColorMid");
            var bottom = m.GetColor("_ColorBot");
            if (blend == BlendKind.Alpha && t.Rotation == 0f && top.A == 255 && mid.A == 255 && bottom.A == 255)
            {
                // The same pixels from vertex colours, without a texture or a read of what is under them: a software
                // GL driver's cheapest fill, for a sky behind the whole view.
                _batch.DrawGradient(new Vector2(pos.X - w * 0.5f, pos.Y - h * 0.5f), new Vector2(w, h), top, mid, bottom);
                return;
            }
            tex = _gradients.Get(m, out bool opaque);
            color = Color.White;
            // With every texel opaque, blending would give the same pixels as a plain overwrite.
            if (opaque && blend == BlendKind.Alpha) blend = BlendKind.Opaque;
        }
        else
        {
            tex = m?.MainTexture != null ? _textures.Get(m.MainTexture) : _builtIn.Pixel;
            color = TextureCache.Premultiplied(m?.Color ?? Color.White);
        }
        // Origin and scale come from the texture's own size, so any texture fills w by h around
        // the centre: 50 texels over 200 pixels give origin 25 and scale 4.
        _batch.Draw(blend, tex, pos, null, color, WorldView.ToScreenRotation(t.Rotation),
            new Vector2(tex.Width * 0.5f, tex.Height * 0.5f), new Vector2(w / tex.Width, h / tex.Height), SpriteEffects.None);
    }

    private void DrawTextMesh(TextMesh r, in WorldView view)
    {
        if (string.IsNullOrEmpty(r.text)) return;
        var t = r.Transform;
        // Only the vertical scale sizes the text; the transform's rotation isn't used.
        float linePixels = r.characterSize * MathF.Abs(t.LossyScale.Y) * view.PixelsPerUnit;
        var pos = view.ToPixels(t.Position);
        var color = r.color;
        var outline = r.outlineColor;
        // The outline fades with the text: alpha 200 under a text alpha of 128 becomes 100.
        outline.A = (byte)(outline.A * color.A / 255);
        _fonts.DrawBlock(_batch, BlendOf(r.material), r.text, pos.X, pos.Y, 0f, 0f, _fonts.EmForLineHeight(linePixels),
            r.anchor, TextureCache.Premultiplied(color), TextureCache.Premultiplied(outline), false);
    }

    private void DrawLine(LineRenderer r, in WorldView view)
    {
        var points = r.positions;
        if (points == null || points.Length < 2) return;
        var blend = BlendOf(r.material);
        var t = r.Transform;
        // Keeps thin lines at least one pixel wide, where trails drop theirs below half a pixel.
        float width = Math.Max(1f, r.width * view.PixelsPerUnit);
        var color = TextureCache.Premultiplied(r.color);
        var prev = view.ToPixels(r.useWorldSpace ? points[0] : t.TransformPoint(points[0]));
        for (int i = 1; i < points.Length; i++)
        {
            var cur = view.ToPixels(r.useWorldSpace ? points[i] : t.TransformPoint(points[i]));
            Segment(blend, prev, cur, width, color);
            prev = cur;
        }
    }

    private void DrawTrail(TrailRenderer r, in WorldView view)
    {
        int n = r.PointCount;
        if (n == 0) return;
        var blend = BlendOf(r.material);
        float life = Math.Max(0.0001f, r.time);
        var prev = r.GetPoint(0, out float prevAge);
        for (int i = 1; i < n; i++)
        {
            var cur = r.GetPoint(i, out float age);
            // A stretch is styled by the mean age of its ends: ages 1.0 and 0.6 over a time of 2
            // give 0.4.
            TrailSegment(blend, r, view, prev, cur, (prevAge + age) * 0.5f / life);
            prev = cur;
            prevAge = age;
        }
        // The newest stretch, up to where the object is now.
        if (r.emitting) TrailSegment(blend, r, view, prev, r.Transform.Position, prevAge * 0.5f / life);
    }

    private void TrailSegment(BlendKind blend, TrailRenderer r, in WorldView view, Vector3 a, Vector3 b, float t)
    {
        // Past the trail's lifetime the end width and colour hold.
        t = Mathf.Clamp01(t);
        float width = (r.startWidth + (r.endWidth - r.startWidth) * t) * view.PixelsPerUnit;
        if (width < 0.5f) return;
        var color = TextureCache.Premultiplied(Color.Lerp(r.startColor, r.endColor, t));
        Segment(blend, view.ToPixels(a), view.ToPixels(b), width, color);
    }

    private void Segment(BlendKind blend, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.01f) return;
        // The origin sits halfway down the left edge, so the width straddles the line from a to b.
        // The scale equals the size in pixels only for a one-texel texture. The angle is taken in
        // y-down pixels already and needs no ToScreenRotation.
        _batch.Draw(blend, _builtIn.Pixel, a, null, color, MathF.Atan2(d.Y, d.X), new Vector2(0f, 0.5f), new Vector2(length, width), SpriteEffects.None);
    }

    private void DrawParticles(ParticleSystemRenderer r, in WorldView view)
    {
        var system = r.GetComponent<ParticleSystem>();
        if (system == null || system.AliveCount == 0) return;
        var m = r.material;
        var tex = m?.MainTexture != null ? _textures.Get(m.MainTexture) : _builtIn.SoftDot;
        var tint = m?.Color ?? Color.White;
        var blend = BlendOf(m);
        var origin = new Vector2(tex.Width * 0.5f, tex.Height * 0.5f);
        var particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Dead slots stay in the array, so the whole of it is scanned.
            if (!p.Alive) continue;
            // A particle without a positive life takes its end size and colour, avoiding a
            // division by zero.
            float t = p.Life > 0f ? Mathf.Clamp01(p.Age / p.Life) : 1f;
            float size = (system.startSize + (system.endSize - system.startSize) * t) * view.PixelsPerUnit;
            var pos = view.ToPixels(p.Position.X, p.Position.Y);
            // The full size serves as radius, which exceeds the half diagonal of the square (about
            // 0.71 of size).
            if (size < 0.5f || !view.MayShow(pos, size)) continue;
            var color = TextureCache.Premultiplied(Tint(Color.Lerp(system.startColor, system.endColor, t), tint));
            _batch.Draw(blend, tex, pos, null, color, 0f, origin, new Vector2(size / tex.Width, size / tex.Height), SpriteEffects.None);
        }
    }
}

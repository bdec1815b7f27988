using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The sprites of one character's bird: idle frames, the dead frame, a menu portrait and a lock image.
/// World sprites are 80 px at 64 px per unit (1.25 units with the feature; the body is about 0.85),
/// pivoted on the body's centre.
/// </summary>
public sealed class BirdSprites
{
    /// <summary>Idle frames: wing up, mid, down, and mid with the eyes shut (a blink).</summary>
    public const int IdleFrameCount = 4;

    public const int PortraitSize = 128;

    public BirdSprites(CharacterLook look)
    {
        Look = look ?? throw new ArgumentNullException(nameof(look));
        string prefix = "Bird" + look.Index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        var idle = new Sprite[IdleFrameCount];
        using (Canvas2D body = NewWorldCanvas())
        {
            BirdPainter.DrawBody(body, look, BirdPainter.Eye.Open);
            idle[0] = WorldFrame(prefix + "_Idle0", body, BirdPainter.Wing.Up, BirdPainter.Eye.Open);
            idle[1] = WorldFrame(prefix + "_Idle1", body, BirdPainter.Wing.Mid, BirdPainter.Eye.Open);
            idle[2] = WorldFrame(prefix + "_Idle2", body, BirdPainter.Wing.Down, BirdPainter.Eye.Open);
        }
        idle[3] = WorldFrame(prefix + "_Idle3", null, BirdPainter.Wing.Mid, BirdPainter.Eye.Blink);
        Idle = idle;
        Dead = WorldFrame(prefix + "_Dead", null, BirdPainter.Wing.Up, BirdPainter.Eye.Dead);
        (Portrait, Locked) = PaintPortraits(prefix);
    }

    public CharacterLook Look { get; }

    public IReadOnlyList<Sprite> Idle { get; }

    /// <summary>X eyes, open beak, wings thrown up.</summary>
    public Sprite Dead { get; }

    /// <summary>The bird for the character button, 128 px square, with a soft ground shadow.</summary>
    public Sprite Portrait { get; }

    /// <summary>The same bird as a dark silhouette with a padlock, for a locked character button.</summary>
    public Sprite Locked { get; }

    /// <summary>The four sprites the bird's idle animation indexes: 0, 1 and 2 are idle, 3 is the dead frame.</summary>
    public Sprite[] AnimationFrames() => new[] { Idle[0], Idle[1], Idle[2], Dead };

    public IEnumerable<Sprite> All()
    {
        foreach (Sprite s in Idle) yield return s;
        yield return Dead;
        yield return Portrait;
        yield return Locked;
    }

    private static Canvas2D NewWorldCanvas() => new((int)BirdPainter.Box, (int)BirdPainter.Box);

    /// <summary>One frame: the wing and feature over a copy of a shared body, or the whole bird when there is none.</summary>
    private Sprite WorldFrame(string name, Canvas2D body, BirdPainter.Wing wing, BirdPainter.Eye eye)
    {
        using Canvas2D c = body != null ? body.Clone() : NewWorldCanvas();
        if (body != null) BirdPainter.DrawWingAndFeature(c, Look, wing, eye);
        else BirdPainter.Draw(c, Look, wing, eye);
        var pivot = new Vector2(BirdPainter.BodyX / BirdPainter.Box, 1f - BirdPainter.BodyY / BirdPainter.Box);
        return new Sprite(c.ToTexture(name), new Rectangle(0, 0, c.Width, c.Height), pivot, ArtLibrary.PixelsPerUnit, name);
    }

    /// <summary>The portrait and the lock image come from one painting of the bird.</summary>
    private (Sprite Portrait, Sprite Locked) PaintPortraits(string prefix)
    {
        const float scale = PortraitSize / 92f;
        using var c = new Canvas2D(PortraitSize, PortraitSize, scale) { OffsetX = 6f * scale, OffsetY = 6f * scale };
        BirdPainter.Draw(c, Look, BirdPainter.Wing.Mid, BirdPainter.Eye.Open);
        using Canvas2D locked = c.Clone();
        locked.Silhouette(new Color(58, 52, 84, 235));
        IconPainter.Padlock(locked, BirdPainter.BodyX, 50f, 15f);
        c.Fill(new EllipseShape(BirdPainter.BodyX, 77f, 24f, 4.5f), new Color(20, 10, 40, 70), 3f, BlendMode.Behind);
        string portrait = prefix + "_Portrait", lockedName = prefix + "_Locked";
        return (Sprite.Create(c.ToTexture(portrait), ArtLibrary.PixelsPerUnit, portrait),
                Sprite.Create(locked.ToTexture(lockedName), ArtLibrary.PixelsPerUnit, lockedName));
    }
}

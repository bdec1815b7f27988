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
        idle[0] = WorldFrame(prefix + "_Idle0", BirdPainter.Wing.Up, BirdPainter.Eye.Open);
        idle[1] = WorldFrame(prefix + "_Idle1", BirdPainter.Wing.Mid, BirdPainter.Eye.Open);
        idle[2] = WorldFrame(prefix + "_Idle2", BirdPainter.Wing.Down, BirdPainter.Eye.Open);
        idle[3] = WorldFrame(prefix + "_Idle3", BirdPainter.Wing.Mid, BirdPainter.Eye.Blink);
        Idle = idle;
        Dead = WorldFrame(prefix + "_Dead", BirdPainter.Wing.Up, BirdPainter.Eye.Dead);
        string portrait = prefix + "_Portrait", lockedName = prefix + "_Locked";
        Portrait = Sprite.Create(Canvas2D.Painted(portrait, PortraitSize, PortraitSize, PaintPortrait), ArtLibrary.PixelsPerUnit, portrait);
        Locked = Sprite.Create(Canvas2D.Painted(lockedName, PortraitSize, PortraitSize, PaintLocked), ArtLibrary.PixelsPerUnit, lockedName);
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

    /// <summary>One frame, pivoted on the body's centre.</summary>
    private Sprite WorldFrame(string name, BirdPainter.Wing wing, BirdPainter.Eye eye)
    {
        int box = (int)BirdPainter.Box;
        var pivot = new Vector2(BirdPainter.BodyX / BirdPainter.Box, 1f - BirdPainter.BodyY / BirdPainter.Box);
        return new Sprite(Canvas2D.Painted(name, box, box, c => PaintFrame(c, wing, eye)), new Rectangle(0, 0, box, box), pivot, ArtLibrary.PixelsPerUnit, name);
    }

    /// <summary>The open-eyed frames are the wing and feature over the body with open eyes; the others are painted whole.</summary>
    private void PaintFrame(Canvas2D c, BirdPainter.Wing wing, BirdPainter.Eye eye)
    {
        if (eye == BirdPainter.Eye.Open)
        {
            BirdPainter.DrawBody(c, Look, BirdPainter.Eye.Open);
            BirdPainter.DrawWingAndFeature(c, Look, wing, eye);
        }
        else
        {
            BirdPainter.Draw(c, Look, wing, eye);
        }
    }

    private const float PortraitScale = PortraitSize / 92f;

    /// <summary>The bird as the portrait and the lock image frame it.</summary>
    private void PaintPortraitBird(Canvas2D c)
    {
        c.Scale = PortraitScale;
        c.OffsetX = 6f * PortraitScale;
        c.OffsetY = 6f * PortraitScale;
        BirdPainter.Draw(c, Look, BirdPainter.Wing.Mid, BirdPainter.Eye.Open);
    }

    private void PaintPortrait(Canvas2D c)
    {
        PaintPortraitBird(c);
        c.Fill(new EllipseShape(BirdPainter.BodyX, 77f, 24f, 4.5f), new Color(20, 10, 40, 70), 3f, BlendMode.Behind);
    }

    private void PaintLocked(Canvas2D c)
    {
        PaintPortraitBird(c);
        c.Silhouette(new Color(58, 52, 84, 235));
        IconPainter.Padlock(c, BirdPainter.BodyX, 50f, 15f);
    }
}

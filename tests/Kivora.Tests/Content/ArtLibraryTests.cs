/*
 * Pins down what the rest of the game relies on in the art library: distinct characters, frame
 * counts and sizes, block names, sky choice, repeatable painting and fallbacks for unknown
 * numbers. The tests read the shared library through Art, and the repeatability test builds a
 * second one to compare with it. Sizes are checked on sprite rectangles, except for the egg, whose
 * visible extent is measured from its pixels by OpaqueBounds.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Content;

public class ArtLibraryTests
{
    private static ArtLibrary Art => ArtLibrary.Shared;

    [Fact]
    public void Every_character_has_its_own_name_feature_and_clearly_different_colour()
    {
        IReadOnlyList<CharacterLook> looks = CharacterLook.All;
        Assert.Equal(23, looks.Count);
        Assert.Equal(looks.Count, looks.Select(l => l.Name).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Feature).Distinct().Count());
        for (int i = 0; i < looks.Count; i++)
        {
            // Index has to equal the position in the list, so a character number can serve as
            // either.
            Assert.Equal(i, looks[i].Index);
            for (int j = i + 1; j < looks.Count; j++)
            {
                // The distance stays squared, so the bound is 40 * 40 = 1600. Starting j at i + 1
                // compares a pair once: 23 looks make 253 pairs.
                Assert.True(ArtColor.DistanceSquared(looks[i].Body, looks[j].Body) > 40 * 40,
                    $"{looks[i].Name} and {looks[j].Name} have nearly the same body colour");
            }
        }
    }

    [Fact]
    public void Birds_and_eggs_have_the_frames_the_game_plays_at_a_consistent_size()
    {
        for (int c = 0; c < Art.CharacterCount; c++)
        {
            BirdSprites bird = Art.BirdSet(c);
            Assert.Equal(BirdSprites.IdleFrameCount, bird.Idle.Count);
            foreach (Sprite s in bird.Idle.Append(bird.Dead))
            {
                Assert.Equal(new Point(80, 80), new Point(s.Rect.Width, s.Rect.Height));
                Assert.Equal(ArtLibrary.PixelsPerUnit, s.PixelsPerUnit);
            }
            Sprite[] frames = Art.BirdFrames(c);
            Assert.Equal(4, frames.Length);
            // Index 3 must be the very Sprite object held as Dead, not a copy that looks the same.
            Assert.Same(bird.Dead, frames[3]);
            // The wing really moves between frames, and the dead frame is not an idle frame.
            Assert.NotEqual(bird.Idle[0].Texture.Pixels, bird.Idle[2].Texture.Pixels);
            // xUnit compares arrays element by element, so this fails when the two frames hold
            // equal pixels, even in separate arrays.
            Assert.NotEqual(bird.Idle[1].Texture.Pixels, bird.Dead.Texture.Pixels);
            Assert.Equal(BirdSprites.PortraitSize, bird.Portrait.Rect.Width);
            Assert.Equal(BirdSprites.PortraitSize, bird.Locked.Rect.Width);

            EggSprites egg = Art.EggSet(c);
            Assert.Equal(EggSprites.LayingFrameCount, egg.Laying.Count);
            foreach (Sprite s in egg.Laying.Append(egg.Burst))
                Assert.Equal(egg.Egg.Rect, s.Rect);
            // The visible egg is about 0.9 × 1 unit (outline included).
            Rectangle ink = OpaqueBounds(egg.Egg.Texture);
            // Dividing the ink's pixels by PixelsPerUnit gives world units. The sprite's rectangle
            // would not do, as it may include a clear margin.
            Assert.InRange(ink.Width / ArtLibrary.PixelsPerUnit, 0.85f, 1.0f);
            Assert.InRange(ink.Height / ArtLibrary.PixelsPerUnit, 0.95f, 1.1f);
        }
    }

    [Fact]
    public void Theme_zero_template_blocks_carry_the_names_blocks_recognise_and_no_other_theme_reuses_them()
    {
        Assert.Equal("GreenBlock", Art.GrassBlock(0).Name);
        Assert.Equal("GroundBlock", Art.GroundBlock(0).Name);
        for (int t = 1; t < Art.ThemeCount; t++)
        {
            Assert.NotEqual("GreenBlock", Art.GrassBlock(t).Name);
            Assert.NotEqual("GroundBlock", Art.GroundBlock(t).Name);
        }
        Assert.Equal(6, Art.ThemeCount);
        // Lookup by name must return the same object as lookup by theme. The next check asks that
        // of the whole library, so two sprites sharing a name would fail it.
        Assert.Same(Art.GrassBlock(0), Art.Get("GreenBlock"));
        Assert.All(Art.AllSprites(), s => Assert.Same(s, Art.Get(s.Name)));
    }

    /// <summary>
    /// The rows follow (level - 1) mod 10: level 7 gives set 6, level 10 gives set 9, and level 11
    /// wraps round to set 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, 7, 6)]
    [InlineData(0, 10, 9)]
    [InlineData(0, 11, 0)]
    public void Theme_zero_sky_cycles_ten_sets_by_level(int theme, int level, int set)
    {
        SkyGradient sky = Art.Sky(theme, level);
        Assert.Equal(ThemePalette.LevelSkies[set].Top, sky.Top);
        Assert.Equal(ThemePalette.LevelSkies[set].Bottom, sky.Bottom);
    }

    [Fact]
    public void Other_themes_keep_one_sky_whatever_the_level()
    {
        // Level 57 would fall on set 6 in theme zero's cycle and level 1 on set 0, so a theme that
        // cycled by mistake would be likely to show here.
        for (int t = 1; t < Art.ThemeCount; t++)
            Assert.Equal(Art.Sky(t, 1).Mid, Art.Sky(t, 57).Mid);
    }

    [Fact]
    public void Two_builds_paint_identical_pixels()
    {
        // Painting must not depend on unseeded randomness or on the order of work, or the second
        // library would differ from the shared one.
        ArtLibrary again = ArtLibrary.Build();
        foreach (Sprite s in Art.AllSprites())
        {
            Assert.True(again.TryGet(s.Name, out Sprite other), s.Name + " missing from the second build");
            Assert.True(s.Texture.Pixels.AsSpan().SequenceEqual(other.Texture.Pixels), s.Name + " differs between builds");
        }
    }

    [Fact]
    public void Unknown_numbers_and_names_log_and_fall_back()
    {
        var lines = new List<string>();
        void Hook(string line) => lines.Add(line);
        // The event is static, so the finally block must take the hook off again, or it would go
        // on collecting lines from later tests.
        Log.LineWritten += Hook;
        try
        {
            // An unknown character, frame or theme falls back to number 0, while an unknown name
            // gives null. The log is checked for the character, the theme and the name.
            Assert.Same(Art.Bird(0, 1), Art.Bird(99, 1));
            Assert.Same(Art.Bird(3, 0), Art.Bird(3, 17));
            Assert.Same(Art.HardBlock(0), Art.HardBlock(-1));
            Assert.Null(Art.Get("NoSuchSprite"));
        }
        finally
        {
            Log.LineWritten -= Hook;
        }
        Assert.Contains(lines, l => l.Contains("character 99"));
        Assert.Contains(lines, l => l.Contains("theme -1"));
        Assert.Contains(lines, l => l.Contains("NoSuchSprite"));
    }

    /// <summary>
    /// Finds the smallest rectangle around the pixels with alpha over 128, so faint edge pixels do
    /// not count. Both ends are inclusive, hence the + 1: columns 10 to 69 give a width of 60. With
    /// no such pixel the maxima stay at -1 and the size comes out negative, which a range check
    /// rejects.
    /// </summary>
    private static Rectangle OpaqueBounds(Texture t)
    {
        int minX = t.Width, minY = t.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                if (t.GetPixel(x, y).A > 128)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
        }

        return new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}

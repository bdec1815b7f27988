/*
 * Fills parallel arrays of block sprites, blast materials and sky colours from the shared art
 * library and the theme palette, once, in the constructor. Two index spaces are in play: the
 * block, blast and Theme arrays run over theme numbers, the Level arrays over positions in
 * ThemePalette.LevelSkies. The properties hand out the arrays themselves, so a write by one reader
 * reaches the others that hold this instance.
 */
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>Per-theme art and colours, shared by every load (nothing in the scene changes them).</summary>
internal sealed class ThemeArtSet
{
    public ThemeArtSet()
    {
        var library = ArtLibrary.Shared;
        int n = ThemePalette.Count;
        Grass = new Sprite[n];
        Ground = new Sprite[n];
        Hard = new Sprite[n];
        Blast = new Material[n];
        ThemeTop = new Color[n];
        ThemeMid = new Color[n];
        ThemeBottom = new Color[n];
        for (int t = 0; t < n; t++)
        {
            Grass[t] = library.GrassBlock(t);
            Ground[t] = library.GroundBlock(t);
            Hard[t] = library.HardBlock(t);
            Blast[t] = new Material("Sprite", "Blast" + t) { MainTexture = library.BlastChunk(t).Texture, Color = library.BlastColor(t) };
            var sky = ThemePalette.Get(t).ThemeSky;
            ThemeTop[t] = sky.Top;
            ThemeMid[t] = sky.Mid;
            ThemeBottom[t] = sky.Bottom;
        }
        // Level skies have their own count, so a theme number is no valid index here.
        var skies = ThemePalette.LevelSkies;
        LevelTop = new Color[skies.Count];
        LevelMid = new Color[skies.Count];
        LevelBottom = new Color[skies.Count];
        for (int i = 0; i < skies.Count; i++)
        {
            LevelTop[i] = skies[i].Top;
            LevelMid[i] = skies[i].Mid;
            LevelBottom[i] = skies[i].Bottom;
        }
    }

    public Sprite[] Grass { get; }
    public Sprite[] Ground { get; }
    public Sprite[] Hard { get; }
    public Material[] Blast { get; }
    public Color[] ThemeTop { get; }
    public Color[] ThemeMid { get; }
    public Color[] ThemeBottom { get; }
    public Color[] LevelTop { get; }
    public Color[] LevelMid { get; }
    public Color[] LevelBottom { get; }
}

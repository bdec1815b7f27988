/*
 * Builds the run's templates in one pass: Build makes the materials first, then the characters and
 * pieces that take them, and ForPiece finds a piece by its grid character.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>The templates of one build of the game scene: a bird and an egg per character, and the pieces.</summary>
public sealed class RunTemplates
{
    /// <summary>
    /// Keys are case-sensitive. '*' and 'P' hold the same objects as LevelStar and Perfect, so a
    /// change made through one shows in the other.
    /// </summary>
    private readonly Dictionary<char, GameObject> _pieces = new();

    public GameObject[] Birds { get; private set; }
    public GameObject[] Eggs { get; private set; }
    public GameObject Bullet { get; private set; }
    public GameObject LevelStar { get; private set; }
    public GameObject BonusText { get; private set; }
    public GameObject Home { get; private set; }
    public GameObject Perfect { get; private set; }
    /// <summary>
    /// Indexed by theme, from 0 to ThemeCount - 1.
    /// </summary>
    public Material[] BlastMaterials { get; private set; }

    public static RunTemplates Build(Transform coinTarget)
    {
        var t = new RunTemplates();
        var dust = new Material("Sprite", "Dust") { MainTexture = RunArt.Dust.Texture };
        var shell = new Material("Sprite", "Shell") { MainTexture = RunArt.Chunk.Texture };
        t.BlastMaterials = new Material[RunArt.ThemeCount];
        for (int i = 0; i < RunArt.ThemeCount; i++)
            t.BlastMaterials[i] = new Material("Sprite", "Blast" + i) { MainTexture = RunArt.BlastChunk(i).Texture };

        // Must come before the loop: every character's bird is handed this one bullet template.
        t.Bullet = PieceTemplates.Bullet();
        t.Birds = new GameObject[CharacterTemplates.Count];
        t.Eggs = new GameObject[CharacterTemplates.Count];
        for (int c = 0; c < CharacterTemplates.Count; c++)
        {
            t.Birds[c] = CharacterTemplates.Bird(c, t.Bullet, dust);
            t.Eggs[c] = CharacterTemplates.Egg(c, dust, shell);
        }
        t.LevelStar = PieceTemplates.LevelStar(coinTarget);
        t.BonusText = PieceTemplates.BonusText();
        t.Home = PieceTemplates.Home();
        t.Perfect = PieceTemplates.Perfect();
        // All seven letters get theme 0's blast material, so the array must be filled by now; a
        // character not added here or just below makes ForPiece return null.
        foreach (char piece in "GDBWHTF") t._pieces[piece] = PieceTemplates.Block(piece, t.BlastMaterials[0]);
        t._pieces['*'] = t.LevelStar;
        t._pieces['P'] = t.Perfect;
        return t;
    }

    /// <summary>The template for a grid character, or null.</summary>
    public GameObject ForPiece(char piece) => _pieces.TryGetValue(piece, out var g) ? g : null;
}

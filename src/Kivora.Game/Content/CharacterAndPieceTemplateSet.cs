using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>The templates of one build of the game scene: a bird and an egg per character, and the pieces.</summary>
public sealed class CharacterAndPieceTemplateSet
{
    private readonly Dictionary<char, GameObject> _pieces = new();

    public GameObject[] Birds { get; private set; }
    public GameObject[] Eggs { get; private set; }
    public GameObject Bullet { get; private set; }
    public GameObject LevelStar { get; private set; }
    public GameObject BonusText { get; private set; }
    public GameObject Home { get; private set; }
    public GameObject Perfect { get; private set; }
    public Material[] BlastMaterials { get; private set; }

    public static CharacterAndPieceTemplateSet Build(Transform coinTarget)
    {
        var t = new CharacterAndPieceTemplateSet();
        var dust = new Material("Sprite", "Dust") { MainTexture = RunScreenAssets.Dust.Texture };
        var shell = new Material("Sprite", "Shell") { MainTexture = RunScreenAssets.Chunk.Texture };
        t.BlastMaterials = new Material[RunScreenAssets.ThemeCount];
        for (int i = 0; i < RunScreenAssets.ThemeCount; i++)
            t.BlastMaterials[i] = new Material("Sprite", "Blast" + i) { MainTexture = RunScreenAssets.BlastChunk(i).Texture };

        t.Bullet = PieceTemplateFactory.Bullet();
        t.Birds = new GameObject[CharacterTemplateFactory.Count];
        t.Eggs = new GameObject[CharacterTemplateFactory.Count];
        for (int c = 0; c < CharacterTemplateFactory.Count; c++)
        {
            t.Birds[c] = CharacterTemplateFactory.Bird(c, t.Bullet, dust);
            t.Eggs[c] = CharacterTemplateFactory.Egg(c, dust, shell);
        }
        t.LevelStar = PieceTemplateFactory.LevelStar(coinTarget);
        t.BonusText = PieceTemplateFactory.BonusText();
        t.Home = PieceTemplateFactory.Home();
        t.Perfect = PieceTemplateFactory.Perfect();
        foreach (char piece in "GDBWHTF") t._pieces[piece] = PieceTemplateFactory.Block(piece, t.BlastMaterials[0]);
        t._pieces['*'] = t.LevelStar;
        t._pieces['P'] = t.Perfect;
        return t;
    }

    /// <summary>The template for a grid character, or null.</summary>
    public GameObject ForPiece(char piece) => _pieces.TryGetValue(piece, out var g) ? g : null;
}

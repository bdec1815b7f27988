/*
 * Makes, in one call to Build, a complete set of templates and materials that refer to one
 * another. The order follows those references: materials first, then the bullet, then a bird and
 * an egg for each character. Birds and Eggs are indexed by character, BlastMaterials by theme.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>The templates of one build of the game scene: a bird and an egg per character, the bullet, the bonus text and the blast materials.</summary>
public sealed class CharacterAndPieceTemplateSet
{
    public GameObject[] Birds { get; private set; }
    public GameObject[] Eggs { get; private set; }
    public GameObject Bullet { get; private set; }
    public GameObject BonusText { get; private set; }
    public Material[] BlastMaterials { get; private set; }

    public static CharacterAndPieceTemplateSet Build()
    {
        var t = new CharacterAndPieceTemplateSet();
        // One instance goes to all birds and eggs, so changing it changes the dust of every
        // character.
        var dust = new Material("Sprite", "Dust") { MainTexture = RunScreenAssets.Dust.Texture };
        var shell = new Material("Sprite", "Shell") { MainTexture = RunScreenAssets.Chunk.Texture };
        t.BlastMaterials = new Material[RunScreenAssets.ThemeCount];
        for (int i = 0; i < RunScreenAssets.ThemeCount; i++)
            t.BlastMaterials[i] = new Material("Sprite", "Blast" + i) { MainTexture = RunScreenAssets.BlastChunk(i).Texture };

        // Must precede the loop, since each bird keeps a reference to it; built later, the birds
        // would hold null.
        t.Bullet = PieceTemplateFactory.Bullet();
        t.Birds = new GameObject[CharacterTemplateFactory.Count];
        t.Eggs = new GameObject[CharacterTemplateFactory.Count];
        for (int c = 0; c < CharacterTemplateFactory.Count; c++)
        {
            t.Birds[c] = CharacterTemplateFactory.Bird(c, t.Bullet, dust);
            t.Eggs[c] = CharacterTemplateFactory.Egg(c, dust, shell);
        }
        t.BonusText = PieceTemplateFactory.BonusText();
        return t;
    }
}

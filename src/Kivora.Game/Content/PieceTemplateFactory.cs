using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>Templates of the level pieces and of what a run shoots, flies and shows.</summary>
public static class PieceTemplateFactory
{
    public const int BlockSorting = 5;

    /// <summary>A block for a grid character (see content/levels/README.md), or null for a character that is no block.</summary>
    public static GameObject Block(char piece, Material blastMaterial)
    {
        switch (piece)
        {
            case 'G':
            {
                var g = MakeBlock("GrassGround", "BottomBlock", RunScreenAssets.GrassBlock(0), null);
                AddUnderground(g);
                return g;
            }
            case 'D': return MakeBlock("EarthGround", "BottomBlock", RunScreenAssets.GroundBlock(0), null);
            case 'B': return MakeBlock("GrassWall", "Block", RunScreenAssets.GrassBlock(0), blastMaterial);
            case 'W': return MakeBlock("EarthWall", "Block", RunScreenAssets.GroundBlock(0), blastMaterial);
            case 'H': return MakeBlock("HardWall", "HardBlock", RunScreenAssets.HardBlock(0), null);
            case 'T': return MakeBlock("Ceiling", "TopBlock", RunScreenAssets.GroundBlock(0), null);
            case 'F':
            {
                // Solid and flush with the ground: the lowest egg's downward ray starts just inside it.
                var f = GameObject.CreateTemplate("FinishTile");
                f.Tag = "Finish";
                var sr = f.AddComponent<SpriteRenderer>();
                sr.sprite = RunScreenAssets.FinishTile;
                sr.sortingOrder = BlockSorting;
                f.AddComponent<BoxCollider2D>().friction = 0f;
                AddUnderground(f);
                return f;
            }
            default: return null;
        }
    }

    /// <summary>
    /// The earth under a ground cell, down past the screen's bottom. Its first tile is the block's first child
    /// (the one the theme lookup gives the ground sprite); the tiles below repeat whatever it shows.
    /// </summary>
    private static void AddUnderground(GameObject block)
    {
        var under = CharacterTemplateFactory.Child(block, "Under", new Vector3(0f, -1f, 0f));
        var sr = under.AddComponent<SpriteRenderer>();
        sr.sprite = RunScreenAssets.GroundBlock(0);
        sr.sortingOrder = BlockSorting - 1;
        for (int i = 1; i <= UndergroundTiles; i++)
        {
            var tile = CharacterTemplateFactory.Child(under, "Tile", new Vector3(0f, -i, 0f));
            var tsr = tile.AddComponent<SpriteRenderer>();
            tsr.sprite = RunScreenAssets.GroundBlock(0);
            tsr.sortingOrder = BlockSorting - 1;
        }
        under.AddComponent<RepeatSpriteDownward>();
    }

    private const int UndergroundTiles = 4;

    private static GameObject MakeBlock(string name, string tag, Sprite sprite, Material blastMaterial)
    {
        var b = GameObject.CreateTemplate(name);
        b.Tag = tag;
        var sr = b.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = BlockSorting;
        b.AddComponent<BoxCollider2D>().friction = 0f;
        if (blastMaterial != null)
        {
            var ps = b.AddComponent<ParticleSystem>();
            ps.burstCount = 14;
            ps.lifetime = 0.7f;
            ps.minSpeed = 3f;
            ps.maxSpeed = 7f;
            ps.startSize = 0.3f;
            ps.endSize = 0.1f;
            ps.gravity = -14f;
            ps.endColor = new Color(255, 255, 255, 0);
            b.AddComponent<ParticleSystemRenderer>().material = blastMaterial;
        }
        b.AddComponent<BlockBehaviour>();
        return b;
    }

    /// <summary>A star of the level; it flies to the coin counter when the bird or an egg touches it.</summary>
    public static GameObject LevelStar(Transform coinTarget)
    {
        var s = GameObject.CreateTemplate("LevelStar");
        s.Tag = "Star";
        var sr = s.AddComponent<SpriteRenderer>();
        sr.sprite = RunScreenAssets.Star;
        sr.sortingOrder = 15;
        var box = s.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.8f, 0.8f);
        s.AddComponent<StarBehaviour>().startarget = coinTarget;
        var shine = CharacterTemplateFactory.Child(s, "Shine", Vector3.Zero);
        shine.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var ssr = shine.AddComponent<SpriteRenderer>();
        ssr.sprite = RunScreenAssets.Rays;
        ssr.sortingOrder = 14;
        var spin = shine.AddComponent<Rotate>();
        spin.speed = 1.5f;
        spin.idleOutOfView = true;
        return s;
    }

    /// <summary>A "Perfect" trigger: its cell is the bottom of a sensor column six units high.</summary>
    public static GameObject Perfect()
    {
        var p = GameObject.CreateTemplate("PerfectGate");
        p.Tag = "Perfect";
        var box = p.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1f, 6f);
        box.offset = new Vector2(0f, 2.5f);
        var beam = CharacterTemplateFactory.Child(p, "Beam", new Vector3(0f, 2.5f, 0f));
        var sr = beam.AddComponent<SpriteRenderer>();
        sr.sprite = RunScreenAssets.PerfectBeam;
        sr.sortingOrder = 3;
        return p;
    }

    /// <summary>
    /// The home at the level's end: its first child marks where the column stops (the glide ends two units
    /// left of it, just before the birdhouse). The house and the flag stand on the ground, behind the column.
    /// </summary>
    public static GameObject Home()
    {
        var h = GameObject.CreateTemplate("Home");
        CharacterTemplateFactory.Child(h, "StopPoint", new Vector3(3f, 0f, 0f));
        var nest = CharacterTemplateFactory.Child(h, "Nest", new Vector3(1.8f, 0.5f, 0f));
        var nsr = nest.AddComponent<SpriteRenderer>();
        nsr.sprite = RunScreenAssets.Nest;
        nsr.sortingOrder = CharacterTemplateFactory.EggSorting - 2;
        var flag = CharacterTemplateFactory.Child(h, "Flag", new Vector3(3.7f, 1.75f, 0f));
        var fsr = flag.AddComponent<SpriteRenderer>();
        fsr.sprite = RunScreenAssets.Flag;
        fsr.sortingOrder = 4;
        return h;
    }

    /// <summary>
    /// The cover under a ceiling block, copied by each ceiling block and scaled to (width, 0.2). Its solid box
    /// reaches from the cover up into the block, so the bird's upward ray cannot step over it.
    /// </summary>
    public static void MakeTopCover(GameObject cover)
    {
        cover.Tag = "TopCover";
        var sr = cover.AddComponent<SpriteRenderer>();
        // Made with each load of the scene, so it can take the saved theme's look (an unknown theme draws theme 0).
        int theme = PlayerPrefs.GetInt(ProgressKeys.SelectedTheme);
        sr.sprite = RunScreenAssets.CeilingCover((uint)theme < RunScreenAssets.ThemeCount ? theme : 0);
        sr.sortingOrder = BlockSorting + 1;
        var box = cover.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 4.5f);
        box.offset = new Vector2(0f, 2.25f);
        box.friction = 0f;
    }

    /// <summary>The power-up shot: a solid box on a body that only code moves, so collisions begin but nothing pushes it.</summary>
    public static GameObject Bullet()
    {
        var b = GameObject.CreateTemplate("Bullet");
        var sr = b.AddComponent<SpriteRenderer>();
        sr.sprite = RunScreenAssets.Bullet;
        sr.sortingOrder = 25;
        var body = b.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 0.05f;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        b.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.25f);
        b.AddComponent<BulletBehaviour>();
        return b;
    }

    /// <summary>The floating bonus text; its pose is its place relative to the column.</summary>
    public static GameObject BonusText()
    {
        var t = GameObject.CreateTemplate("BonusText");
        t.Transform.LocalPosition = new Vector3(1.5f, 9f, -1f);
        var mesh = t.AddComponent<TextMesh>();
        mesh.characterSize = 1.1f;
        mesh.color = new Color(255, 214, 64);
        mesh.outlineColor = new Color(90, 40, 0, 220);
        mesh.sortingOrder = 60;
        t.AddComponent<FloatingTextMotion>();
        return t;
    }
}

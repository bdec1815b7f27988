/*
 * Dresses a level block and handles its destruction. Start looks up the scene's UIHandler, swaps
 * sprites by sprite name or tag, and gives a ceiling block a cover. BlastBlock, called when a shot
 * hits, relies on the handler found in Start for the burst material, then reports the bonus to
 * BirdManager2.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.App;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// A block of the level: takes the theme's sprites on start, gives a ceiling block its thin cover, and can be
/// blasted in power-up mode for a bonus (hard blocks never are).
/// </summary>
public sealed class BlockBehaviour : Behaviour
{
    private GameObject topcover;
    private UIHandler uihandler;

    /// <summary>The cover made for a ceiling block (null for other blocks).</summary>
    public GameObject TopCover => topcover;

    protected override void Start()
    {
        var sprite = GetComponent<SpriteRenderer>();
        // Read before any swap, so both name checks below test the sprite the block started with;
        // without a renderer it is null and neither matches.
        string spriteName = sprite?.sprite?.Name;
        uihandler = GameObject.Find("UIHandler").GetComponent<UIHandler>();

        if (spriteName == "GreenBlock")
        {
            sprite.sprite = uihandler.GetGrassBlock();
            if (CompareTag("BottomBlock") && Transform.ChildCount > 0)
            {
                var under = Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
                if (under != null) under.sprite = uihandler.GetGroundBlock();
            }
        }
        if (spriteName == "GroundBlock") sprite.sprite = uihandler.GetGroundBlock();

        if (CompareTag("TopBlock"))
        {
            int level = PlayerPrefs.GetInt(ProgressKeys.LevelNo);
            topcover = Instantiate(GameObject.Find("TopCover"));
            var p = Transform.Position;
            var box = GetComponent<BoxCollider2D>();
            var size = box != null ? box.size : Vector2.One;
            // Centres the cover on the block's lower edge: at y 4 with a box 2 high, it sits at y
            // 3.
            topcover.Transform.Position = new Vector3(p.X, p.Y - size.Y * 0.5f, p.Z);
            topcover.Transform.LocalScale = new Vector3(size.X, 0.2f, 1f);
            // Up to level 4 the ceiling block itself is switched off, after its cover has been
            // made and placed.
            if (level <= 4) GameObject.SetActive(false);
        }

        if (CompareTag("HardBlock") && sprite != null) sprite.sprite = uihandler.GetHardBlock();
    }

    public void BlastBlock()
    {
        if (CompareTag("HardBlock")) return;
        var box = GetComponent<BoxCollider2D>();
        // Only the box and the sprite go; the object stays active so its particles can still play.
        if (box != null) box.enabled = false;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.enabled = false;
        var particles = GetComponent<ParticleSystemRenderer>();
        if (particles != null) particles.material = uihandler.GetBlockBlastMaterial();
        GetComponent<ParticleSystem>()?.Play();
        SoundCues.Overlapping(SoundCues.BlastSlot);
        GameObject.Find("BirdManager").GetComponent<BirdManager2>().SetBlastBonusScore();
    }
}

/*
 * Assembles game objects in code: Bird and Egg each start a template root, give it sprite, physics
 * and effects, hang children on it through Child, and attach last the behaviour that works with
 * them. Both pass their ground dust child through AddDust and switch it off before handing it
 * over. Materials and the bullet template come from the caller and are only referenced, so
 * characters built with the same arguments share them. No state is kept between calls.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The bird and egg templates of a character, made from its look in the art library.
/// Sizes: eggs are 1 × 1 boxes, so a column of n eggs puts the bird's feet at height n; the bird's box stops
/// 0.05 under its top so that its upward ray starts outside it.
/// </summary>
public static class CharacterTemplateFactory
{
    /// <summary>
    /// The trail and laser take 18 and 19 from this, which keeps them above the eggs at 10 and the
    /// shell burst at 11; a smaller gap to EggSorting would mix these layers.
    /// </summary>
    public const int BirdSorting = 20;
    public const int EggSorting = 10;

    /// <summary>Characters with templates: 0 and the 22 of the unlock list.</summary>
    public static int Count => CharacterLook.Count;

    public static GameObject Bird(int character, GameObject bulletTemplate, Material dustMaterial)
    {
        var trailColor = CharacterLook.Get(character).Body;
        var frames = RunScreenAssets.BirdFrames(character);

        var root = GameObject.CreateTemplate("Bird" + character);
        root.Tag = "Bird";
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sprite = frames[0];
        sr.sortingOrder = BirdSorting;
        var body = root.AddComponent<Rigidbody2D>();
        // Rotation is frozen so the column cannot tip; x is pinned so the bird stays over the column.
        body.constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.9f, 0.95f);
        // Half of 0.95 around -0.025 spans -0.5 to 0.45: the feet stay on the cell's bottom edge
        // and the gap is all at the top.
        box.offset = new Vector2(0f, -0.025f);
        box.friction = 0f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.enabled = false;
        trail.time = 0.35f;
        trail.startWidth = 0.45f;
        trail.startColor = new Color(trailColor.R, trailColor.G, trailColor.B, (byte)170);
        trail.endColor = new Color(trailColor.R, trailColor.G, trailColor.B, (byte)0);
        trail.sortingOrder = BirdSorting - 2;

        // The sensor is 0.4 wide around 0.65, so it covers 0.45 to 0.85 and begins exactly at the
        // front edge of the bird's 0.9 wide box. Changing either width opens a gap or an overlap.
        var sensor = Child(root, "FrontSensor", new Vector3(0.65f, 0f, 0f));
        var sensorBox = sensor.AddComponent<BoxCollider2D>();
        sensorBox.isTrigger = true;
        sensorBox.size = new Vector2(0.4f, 0.3f);
        // The trigger sits on a child, so it is given the root to know which bird it belongs to.
        sensor.AddComponent<BirdFrontCollider>().bird = root;

        var laserObj = Child(root, "Laser", Vector3.Zero);
        var laser = laserObj.AddComponent<LineRenderer>();
        laser.positions = new[] { new Vector3(0.55f, 0f, 0f), new Vector3(3.5f, 0f, 0f) };
        laser.width = 0.04f;
        laser.color = new Color(255, 60, 60, 110);
        laser.sortingOrder = BirdSorting - 1;

        var dust = Child(root, "GroundDust", new Vector3(-0.2f, -0.5f, 0f));
        AddDust(dust, dustMaterial);
        dust.SetActive(false);

        // Attached once the dust and laser exist, because it holds references to both.
        var bird = root.AddComponent<BirdBehaviour>();
        bird.birdidleframe = frames;
        bird.bullet = bulletTemplate;
        bird.groundparticle = dust;
        bird.laser = laser;
        return root;
    }

    public static GameObject Egg(int character, Material dustMaterial, Material shellMaterial)
    {
        var eggSprites = ArtLibrary.Shared.EggSet(character);
        var frames = RunScreenAssets.EggFrames(character);

        var root = GameObject.CreateTemplate("Egg" + character);
        root.Tag = "Egg";
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sprite = frames[0];
        sr.sortingOrder = EggSorting;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, RunTuning.EggHeight);
        box.friction = 0f;
        var body = root.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;

        var burst = root.AddComponent<ParticleSystem>();
        burst.burstCount = 16;
        burst.lifetime = 0.6f;
        burst.minSpeed = 2f;
        burst.maxSpeed = 5f;
        burst.startSize = 0.22f;
        burst.startColor = eggSprites.ShellColor;
        // Pieces start in the shell colour and end in the pattern colour at zero alpha, so they
        // fade out instead of vanishing.
        burst.endColor = new Color(eggSprites.PatternColor.R, eggSprites.PatternColor.G, eggSprites.PatternColor.B, (byte)0);
        // Gives each character its own seed: 7 for character 0, 12 for character 5.
        burst.seed = 7 + character;
        var burstRenderer = root.AddComponent<ParticleSystemRenderer>();
        burstRenderer.material = shellMaterial;
        burstRenderer.sortingOrder = EggSorting + 1;

        var anim = root.AddComponent<Animator>();
        // The frame order is fixed as rest, squash, stretch, settle; a set with fewer than four
        // frames fails here.
        var rest = frames[0];
        var squash = frames[1];
        var stretch = frames[2];
        var settle = frames[3];
        // The 0.24 splits into four steps of 0.06: t = 0.05 shows squash, 0.1 stretch, 0.15
        // settle, and from 0.18 on the rest frame, so the egg ends on its normal look.
        anim.states = new[]
        {
            new AnimatorState("Lay", 0.24f, false, (obj, t) =>
            {
                // The renderer is looked up on the object being animated; capturing sr would
                // change the template's sprite instead of that object's.
                var r = obj.GetComponent<SpriteRenderer>();
                if (r != null) r.sprite = t < 0.06f ? squash : t < 0.12f ? stretch : t < 0.18f ? settle : rest;
            }),
        };

        var sensor = Child(root, "FrontSensor", new Vector3(0.65f, 0f, 0f));
        var sensorBox = sensor.AddComponent<BoxCollider2D>();
        sensorBox.isTrigger = true;
        // Low enough that its physics bounds stay clear of the eggs above and below (each touching pair
        // costs a test every step); a wall is still met at every row.
        sensorBox.size = new Vector2(0.4f, 0.3f);
        sensor.AddComponent<EggFrontCollider>().egg = root;

        var dust = Child(root, "GroundDust", new Vector3(-0.2f, -0.5f, 0f));
        AddDust(dust, dustMaterial);
        dust.SetActive(false);

        root.AddComponent<EggBehaviour>().groundparticle = dust;
        return root;
    }

    /// <summary>
    /// Makes a steady trickle, not a burst: 14 particles a second living 0.45 seconds keep about
    /// six in the air.
    /// </summary>
    private static void AddDust(GameObject dust, Material material)
    {
        var ps = dust.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.burstCount = 0;
        ps.emissionRate = 14f;
        ps.lifetime = 0.45f;
        ps.minSpeed = 0.3f;
        ps.maxSpeed = 1.2f;
        ps.startSize = 0.18f;
        ps.endSize = 0.02f;
        ps.gravity = 1.5f;
        ps.startColor = new Color(222, 200, 160, 200);
        ps.endColor = new Color(222, 200, 160, 0);
        dust.AddComponent<ParticleSystemRenderer>().material = material;
        dust.AddComponent<PlayParticlesOnEnable>();
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the value is an offset from the parent and moves with it.
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}

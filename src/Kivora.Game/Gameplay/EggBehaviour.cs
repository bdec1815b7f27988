using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// One egg of the column. It looks right below each frame (gravity, dust, the finish, the power-up cash-in),
/// sets touched stars flying, and leaves the column when knocked out by a wall or burst into a star. An egg that
/// left the column and lies far behind it goes to sleep for the rest of the run.
/// </summary>
public sealed class EggBehaviour : Behaviour
{
    // The column only ever moves right, and an egg keeps its x once out of the column, so one this far behind can
    // never touch it again; the view's left edge is a few units behind the column. By then a knocked-out egg has long
    // come to rest (or, burst, has no box left and falls through everything).
    private const float LeftBehindDistance = 20f;
    private const float RestSpeed = 0.05f;

    private RaycastHit2D downhit;
    private Rigidbody2D body;
    private BoxCollider2D box;
    public GameObject groundparticle;
    private BirdManager2 bm;
    private bool once = true;

    /// <summary>Still part of the column.</summary>
    public bool InColumn => once;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        box = GetComponent<BoxCollider2D>();
        bm = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (!once && LeftBehind(p.X))
        {
            // Nothing it could still meet is left: off screen, it costs the frames nothing from now on.
            body.Sleep();
            groundparticle?.SetActive(false);
            IdleUpdates(true);
            return;
        }
        // From just below the egg's own box.
        downhit = Physics2D.Raycast(new Vector2(p.X, p.Y - (RunTuning.EggHeight * 0.5f + 0.1f)), new Vector2(0f, -1f), 0.5f);
        if (!downhit)
        {
            body.gravityScale = 4f;
            groundparticle?.SetActive(false);
            return;
        }

        string tag = downhit.Tag;
        if (tag == "BottomBlock" || tag == "Block" || tag == "HardBlock")
        {
            groundparticle?.SetActive(true);
            if (bm.IsPowerActive() && once)
            {
                once = false;
                Transform.SetParent(GameObject.Find("Parent").Transform, true);
                Invoke("DestroyEgg", 0.1f);
            }
        }
        else if (tag == "Finish")
        {
            bm.Win();
        }
        else
        {
            groundparticle?.SetActive(false);
        }

        body.gravityScale = 1f;
    }

    private bool LeftBehind(float x)
    {
        if (bm.Transform.Position.X - x < LeftBehindDistance) return false;
        return box == null || !box.enabled || body.velocity.LengthSquared() < RestSpeed * RestSpeed;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Star")) other.GetComponent<StarBehaviour>()?.MoveStar();
    }

    public void EggDead()
    {
        Transform.SetParent(GameObject.Find("Parent").Transform, true);
        if (bm.IsPowerActive()) Burst(false);
        once = false;
    }

    public void DestroyEgg()
    {
        Burst(true);
        once = false;
    }

    private void Burst(bool switchOffCollider)
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.enabled = false;
        GetComponent<ParticleSystem>()?.Play();
        if (switchOffCollider)
        {
            var box = GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = false;
        }
        var star = RunPool.Spawn(GameObject.Find("Star"), Transform.Position, 0f);
        star.GetComponent<StarBehaviour>().MoveStar();
    }
}

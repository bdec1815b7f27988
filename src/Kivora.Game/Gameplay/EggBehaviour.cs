using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// One egg of the column. It looks right below each frame (gravity, dust, the finish, the power-up cash-in),
/// sets touched stars flying, and leaves the column when knocked out by a wall or burst into a star.
/// </summary>
public sealed class EggBehaviour : Behaviour
{
    private RaycastHit2D downhit;
    private Rigidbody2D body;
    public GameObject groundparticle;
    private BirdManager2 bm;
    private bool once = true;

    /// <summary>Still part of the column.</summary>
    public bool InColumn => once;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        bm = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
    }

    protected override void Update()
    {
        var p = Transform.Position;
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

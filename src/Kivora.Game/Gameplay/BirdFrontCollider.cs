using Kivora.Engine.Core;
using Kivora.Engine.Physics;

namespace Kivora.Game.Gameplay;

/// <summary>
/// The sensor just in front of the top bird: a block kills the bird, except that in power-up mode an ordinary
/// block is blasted instead; a hard block kills in any mode.
/// </summary>
public sealed class BirdFrontCollider : Behaviour
{
    public GameObject bird;
    private bool once = true;
    private BirdManager2 bm;

    protected override void Start() => bm = GameObject.Find("BirdManager").GetComponent<BirdManager2>();

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (other.CompareTag("Block") && once)
        {
            if (bm.IsPowerActive())
            {
                other.GetComponent<BlockBehaviour>()?.BlastBlock();
            }
            else
            {
                bird.GetComponent<BirdBehaviour>().BirdDead(0);
                once = false;
            }
        }
        if (other.CompareTag("HardBlock") && once)
        {
            bird.GetComponent<BirdBehaviour>().BirdDead(1);
            once = false;
        }
    }
}

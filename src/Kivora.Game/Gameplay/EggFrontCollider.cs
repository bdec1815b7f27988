using Kivora.Engine.Core;
using Kivora.Engine.Physics;

namespace Kivora.Game.Gameplay;

/// <summary>The sensor just in front of an egg: the first wall it meets knocks its egg out of the column.</summary>
public sealed class EggFrontCollider : Behaviour
{
    public GameObject egg;
    private bool once = true;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (!other.CompareTag("Block") && !other.CompareTag("HardBlock")) return;
        if (once)
        {
            egg.GetComponent<EggBehaviour>().EggDead();
            once = false;
        }
        var own = GetComponent<BoxCollider2D>();
        if (own != null) own.enabled = false;
    }
}

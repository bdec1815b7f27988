/*
 * Carries a shot from launch to release: enabling clears the moving flag, Move sets it and starts
 * the lifetime, and Update shifts the shot only while it is set.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>A power-up shot: flies right at 15 units per second for 0.8 seconds, blasting ordinary blocks; a hard block ends it.</summary>
public sealed class BulletBehaviour : Behaviour
{
    private const float FlightSpeed = 15f;
    /// <summary>
    /// At 15 units per second this allows about 12 units of flight.
    /// </summary>
    private const float LifeSeconds = 0.8f;

    private bool ismove;
    private UIHandler uihandler;

    public bool IsMoving => ismove;

    protected override void OnEnable() => ismove = false;

    protected override void Start() => uihandler = GameObject.Find("UIHandler").GetComponent<UIHandler>();

    public void Move()
    {
        ismove = true;
        // If a hard block returns a pooled shot sooner, its generation changes, so this delayed
        // release cannot take back the copy's next use.
        RunPool.Release(GameObject, LifeSeconds);
    }

    protected override void Update()
    {
        if (!uihandler.isplay)
        {
            GameObject.SetActive(false);
            return;
        }
        if (ismove) Transform.Translate(new Vector3(FlightSpeed * Time.deltaTime, 0f, 0f));
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.Collider;
        if (other.CompareTag("Block")) other.GetComponent<BlockBehaviour>()?.BlastBlock();
        else if (other.CompareTag("HardBlock")) RunPool.Release(GameObject);
    }
}

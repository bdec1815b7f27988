using Kivora.Engine.Core;
using Kivora.Game.App;

namespace Kivora.Game.Gameplay;

/// <summary>A star: once set flying it heads for the coin counter at 18 units per second and adds a coin there.</summary>
public sealed class StarBehaviour : Behaviour
{
    private const float FlightSpeed = 18f;
    private const float ArrivalDistance = 0.5f;

    private bool ismove;
    public Transform startarget;
    private UIHandler uihandler;

    public bool IsMoving => ismove;

    protected override void OnEnable() => ismove = false;

    protected override void Start() => uihandler = GameObject.Find("UIHandler").GetComponent<UIHandler>();

    public void MoveStar()
    {
        ismove = true;
        IdleUpdates(false);
    }

    protected override void Update()
    {
        if (!ismove || startarget == null)
        {
            // A level holds a star every few cells; one that waits costs no frame until it is touched.
            IdleUpdates(true);
            return;
        }
        var target = startarget.Position;
        if (Mathf.Distance2D(Transform.Position, target) < ArrivalDistance)
        {
            uihandler.SetStarScore();
            SoundCues.Overlapping(SoundCues.StarSlot);
            ismove = false;
            RunPool.Release(GameObject);
            return;
        }
        Transform.Position = Mathf.MoveTowards(Transform.Position, target, FlightSpeed * Time.deltaTime);
    }
}

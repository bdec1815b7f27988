using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;

namespace Kivora.Game.Levels;

/// <summary>
/// On every land segment: its width tells the level builder where the next segment goes, and the segment pays
/// the level's points once, in the first frame in which the bird is past its left end. The start segment never pays.
/// </summary>
public sealed class LandBehaviour2 : Behaviour
{
    public float landwidth;
    public float offset;
    public List<GameObject> nextlands;
    private GameObject bird;
    private bool once = true;
    private UIHandler uihandler;

    /// <summary>The segment has not paid yet.</summary>
    public bool WillScore => once;

    protected override void Start()
    {
        if (GameObject.Name == "StartLand") once = false;
    }

    protected override void Update()
    {
        if (!once)
        {
            IdleUpdates(true);
            return;
        }
        if (bird == null || bird.IsDestroyed)
        {
            bird = GameObject.FindWithTag("Bird");
            return;
        }
        float x = Transform.Position.X;
        if (bird.Transform.Position.X > x)
        {
            // Each lookup takes a frame of its own, so a segment pays one frame after the bird has passed.
            if (uihandler == null)
            {
                uihandler = GameObject.Find("UIHandler")?.GetComponent<UIHandler>();
                return;
            }
            uihandler.SetScore();
            once = false;
            return;
        }
        // The camera travels with the column, ahead of the bird: a segment beyond the view waits, out of the
        // update pass, until the view comes near (a level of 19 segments would pay for all of them every frame).
        ViewWakeups.IdleUntilInView(this, x, float.PositiveInfinity);
    }
}

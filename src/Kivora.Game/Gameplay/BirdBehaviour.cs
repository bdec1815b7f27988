/*
 * Senses the world around the top bird and turns what it meets into calls on the run controller.
 * Update casts two rays, sets gravity and dust from them, reports the finish and fires shots; the
 * trigger handler counts "Perfect" contacts, and the third starts power-up mode. BirdManager2
 * creates this bird, reads isdead and istouchtop to steer the column and the eggs, and sets the
 * idle speed. Death comes in through BirdDead, which sets isdead; from then on Update stops
 * pinning the bird to the column and lets it tumble.
 */
using System.Collections;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// The top bird. Each frame it looks right below (gravity, ground dust, the finish) and right above (room for
/// another egg), shoots in power-up mode, counts "Perfect" contacts, sets touched stars flying, plays its idle
/// frames, and dies when its front sensor reports a block.
/// </summary>
public sealed class BirdBehaviour : Behaviour
{
    /// <summary>
    /// Indexes into birdidleframe, swinging 0, 1, 2, 1; frame 3 is kept for the dead bird.
    /// </summary>
    private static readonly int[] IdleSequence = { 0, 1, 2, 1 };

    private RaycastHit2D downhit;
    private RaycastHit2D uphit;
    public bool isdead;
    public bool istouchtop;
    private Rigidbody2D body;
    private BirdManager2 bm;
    public GameObject groundparticle;
    public GameObject bullet;
    public Sprite[] birdidleframe = Array.Empty<Sprite>();
    /// <summary>
    /// Seconds per idle frame, so a smaller value plays faster: 0.1 shows ten frames a second, 0.05
    /// twenty.
    /// </summary>
    private float birdanimspeed = 0.1f;
    private float bullettime;
    private int perfectcount;
    public LineRenderer laser;
    private UIHandler uihandler;

    private SpriteRenderer _renderer;
    private WaitForSeconds _idleWait;
    private float _idleWaitSeconds = -1f;

    public float AnimSpeed => birdanimspeed;
    public int PerfectCount => perfectcount;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        _renderer = GetComponent<SpriteRenderer>();
        bm = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
        uihandler = GameObject.Find("UIHandler").GetComponent<UIHandler>();
        StartCoroutine(BirdIdle());
    }

    protected override void Update()
    {
        var p = Transform.Position;
        // Covers 0.6 to 1.1 units below the bird's centre; the upward ray covers 0.5 to 0.8 above
        // it.
        downhit = Physics2D.Raycast(new Vector2(p.X, p.Y - 0.6f), new Vector2(0f, -1f), 0.5f);
        uphit = Physics2D.Raycast(new Vector2(p.X, p.Y + 0.5f), new Vector2(0f, 1f), 0.3f);

        string up = uphit.Tag;
        // BirdManager2 skips laying an egg while this is true, because each egg lifts the bird.
        istouchtop = uphit && (up == "TopBlock" || up == "Block" || up == "TopCover" || up == "HardBlock");

        if (!downhit)
        {
            body.gravityScale = 4f;
            groundparticle?.SetActive(false);
        }
        else
        {
            string down = downhit.Tag;
            if (down == "BottomBlock" || down == "Block" || down == "HardBlock")
            {
                // BirdDead has switched the dust off, and a dead bird lying on the ground must not
                // bring it back.
                if (!isdead) groundparticle?.SetActive(true);
            }
            else if (down == "Finish")
            {
                bm.Win();
            }
            else
            {
                groundparticle?.SetActive(false);
            }

            body.gravityScale = 1f;
        }

        if (bm.IsPowerActive() && uihandler.isplay && Time.time > bullettime + 0.1f)
        {
            bullettime = Time.time;
            var shot = RunPool.Spawn(bullet, Transform.Position + new Vector3(0.7f, 0f, 0f), bullet.Transform.Rotation);
            shot.GetComponent<BulletBehaviour>().Move();
        }

        if (!isdead)
        {
            var q = Transform.Position;
            Transform.Position = new Vector3(bm.Transform.Position.X, q.Y, q.Z);
            return;
        }

        // Only a dead bird gets here, on each frame: rotation is unlocked and the repeated torque
        // keeps it spinning.
        body.constraints = RigidbodyConstraints2D.None;
        body.AddTorque(2f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Star")) other.GetComponent<StarBehaviour>()?.MoveStar();

        if (other.CompareTag("Perfect") && !bm.IsPowerActive())
        {
            // old is the count before this contact, so the third gate arrives with old at 2, and
            // the count then returns to 0 for the next round.
            int old = perfectcount++;
            if (old == 0)
            {
                other.GameObject.SetActive(false);
                bm.Perfect1();
            }
            else if (old == 1)
            {
                other.GameObject.SetActive(false);
                bm.Perfect2();
            }
            else if (old == 2)
            {
                other.GameObject.SetActive(false);
                perfectcount = 0;
                // Holds the first shot back until 0.1 seconds after the mode starts.
                bullettime = Time.time;
                bm.ActivePowerUpMode();
            }
        }
    }

    /// <summary>
    /// Code 1 kills in either mode, because it ends power-up mode before the check below; code 0
    /// does nothing while that mode is on.
    /// </summary>
    public void BirdDead(int code)
    {
        if (code == 1) bm.DeActivePowerUpMode();
        if (bm.IsPowerActive()) return;
        isdead = true;
        RunStats.Deaths++;
        // Leaves the column but keeps the world pose, so the body no longer follows its movement.
        Transform.SetParent(GameObject.Find("Parent").Transform, true);
        groundparticle?.SetActive(false);
        // The living bird's x is pinned to the column; the fall needs it free.
        body.constraints &= ~RigidbodyConstraints2D.FreezePositionX;
        var p = Transform.Position;
        body.AddForceAtPosition(new Vector2(-2f, 2f), new Vector2(p.X, p.Y), ForceMode2D.Impulse);
        Transform.Position = new Vector3(p.X - 0.25f, p.Y, p.Z);
        if (birdidleframe.Length > 3 && _renderer != null) _renderer.sprite = birdidleframe[3];
        if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) == 0) Device.Vibrate();
        var at = Transform.Position;
        // The invariant culture writes a decimal point, which leaves the comma to separate x from
        // y. The saved x includes the 0.25 step back.
        PlayerPrefs.SetString(ProgressKeys.DeadPos,
            at.X.ToString("R", CultureInfo.InvariantCulture) + "," + at.Y.ToString("R", CultureInfo.InvariantCulture));
        uihandler.ShowReloadMenu();
        laser?.GameObject.SetActive(false);
    }

    public void BirdAnimSpeed(float animspeed) => birdanimspeed = animspeed;

    private IEnumerator BirdIdle()
    {
        int index = 0;
        // Ending the loop at death keeps it from painting an idle frame over the dead one.
        while (!isdead)
        {
            if (IdleSequence[index] < birdidleframe.Length && _renderer != null)
                _renderer.sprite = birdidleframe[IdleSequence[index]];
            index = index == 3 ? 0 : index + 1;
            yield return IdleWait();
        }
    }

    // One wait object per period, so the idle loop allocates nothing while the period stays the same.
    private WaitForSeconds IdleWait()
    {
        if (_idleWait == null || _idleWaitSeconds != birdanimspeed)
        {
            _idleWaitSeconds = birdanimspeed;
            _idleWait = new WaitForSeconds(birdanimspeed);
        }
        return _idleWait;
    }
}

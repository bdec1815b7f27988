/*
 * Runs a level from the first press to the glide home. While uihandler.isplay holds, Update reads
 * the press, lays eggs, moves the column and advances the power clock; Win clears that flag and
 * sets iswin, and the last part of Update then brings the column to the home. The top bird, made
 * in Start, calls back into this class for its "Perfect" contacts, power-up mode and the finish,
 * while this class calls its BirdDead when it falls out of the level. The clock of power-up mode
 * lives in the slider material's "_Cutoff" value, so starting the mode means writing that value.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.App;
using Kivora.Game.Content.Audio;
using Kivora.Game.Keys;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// The run controller on "BirdManager": makes the top bird, moves the column right, lays an egg under the
/// bird while the player holds, runs the "Perfect" bonuses and power-up mode, and performs the win.
/// Eggs, the top bird and floating texts are its children, so they travel with it.
/// </summary>
public sealed class BirdManager2 : Behaviour
{
    private const float BonusTextSeconds = 1.5f;
    /// <summary>
    /// World units the camera jumps up in Haptic; ResetHaptic takes off the same amount.
    /// </summary>
    private const float ShakeRise = 0.4f;
    private const float FallBelowGround = 3f;

    public GameObject[] bird = Array.Empty<GameObject>();
    private GameObject topbird;
    private GameObject powerslider;
    private bool isrun;
    private bool iswin;
    /// <summary>
    /// True until the first Win call, which saves the progress and starts the move to the next
    /// level.
    /// </summary>
    private bool once = true;
    private bool ispowerup;
    public GameObject[] egg = Array.Empty<GameObject>();
    private BirdBehaviour bb;
    public float speed = RunTuning.RunSpeed;
    private float endpointx;
    private float eggCreateDelay;
    private float cutoff;
    private UIHandler uihandler;
    public AudioClip[] eggsounds = Array.Empty<AudioClip>();
    private int selectedbird;
    private int soundinc;
    /// <summary>
    /// 0 means egg sounds are on. The setting is cached here, so a change during the run needs
    /// UpdateMusicSetting.
    /// </summary>
    private int ismusic;
    private AudioSource ass;
    public GameObject bonustxt;
    public GameObject vignette;
    public GameObject haptic;

    // Looked up once: the per-frame step must not search the scene.
    private Camera _mainCamera;
    private GameObject _mainCameraObject;
    private Material _sliderMaterial;
    private GameObject _home;

    // Where the level ends, found when the run first plays: past the finish strip, or below the lowest ground,
    // nothing else would ever end the run.
    private float _finishEndX = float.NaN;
    private float _belowLevelY;

    /// <summary>The top bird of this run (tests and the bot read it).</summary>
    public GameObject TopBird => topbird;

    public bool IsWon => iswin;

    protected override void Start()
    {
        selectedbird = PlayerPrefs.GetInt(ProgressKeys.SelectedChar);
        // Both arrays are checked because LayEgg uses the same index for the egg. The fallback
        // needs slot 0 filled in both.
        if (selectedbird < 0 || selectedbird >= bird.Length || selectedbird >= egg.Length
            || bird[selectedbird] == null || egg[selectedbird] == null)
        {
            Log.Warn("saved character " + selectedbird + " has no template; this run uses character 0");
            selectedbird = 0;
        }

        var pos = Transform.Position;
        topbird = Instantiate(bird[selectedbird], new Vector3(pos.X, 0.5f, 0f), 0f);
        topbird.Transform.SetParent(Transform, true);
        bb = topbird.GetComponent<BirdBehaviour>();
        var trail = topbird.GetComponent<TrailRenderer>();
        if (trail != null) trail.enabled = true;

        uihandler = GameObject.Find("UIHandler").GetComponent<UIHandler>();
        ass = GetComponent<AudioSource>();
        ismusic = PlayerPrefs.GetInt(ProgressKeys.IsMusic);
        eggCreateDelay = Time.time;

        _mainCamera = Camera.main;
        _mainCameraObject = GameObject.Find("Main Camera") ?? _mainCamera?.GameObject;

        powerslider = GameObject.Find("PowerSlider");
        if (powerslider != null)
        {
            _sliderMaterial = powerslider.GetComponent<SpriteRenderer>()?.material;
            powerslider.Transform.SetParent(topbird.Transform, true);
            powerslider.Transform.Position = new Vector3(0f, 1.5f, -3f);
            powerslider.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (uihandler.isplay)
        {
            // ActivePowerUpMode writes the start value to the material only, so the clock is read
            // back before it is advanced; without this a second power-up would go on from the old
            // end value.
            if (ispowerup) cutoff = _sliderMaterial.GetFloat("_Cutoff");

            if (Input.GetMouseButtonDown(0) && !bb.isdead) isrun = true;

            // The timer restarts even when a block overhead prevents the egg, so the next try
            // comes a full interval later.
            if (Time.time > eggCreateDelay + RunTuning.LayIntervalSeconds && isrun)
            {
                eggCreateDelay = Time.time;
                if (!bb.istouchtop) LayEgg();
            }

            // The release is read after the laying step, so a press and release within one frame
            // can still lay an egg.
            if (Input.GetMouseButtonUp(0)) isrun = false;

            if (!bb.isdead) Transform.Translate(new Vector3(speed * dt, 0f, 0f));

            if (ispowerup)
            {
                cutoff += dt * RunTuning.PowerClockPerSecond;
                _sliderMaterial.SetFloat("_Cutoff", cutoff);
                if (cutoff >= RunTuning.PowerTailClock) speed = RunTuning.PowerTailSpeed;
                if (cutoff >= RunTuning.PowerEndClock)
                {
                    _sliderMaterial.SetFloat("_Cutoff", 1f);
                    DeActivePowerUpMode();
                }
            }
            else if (_mainCamera != null)
            {
                // Closes a share of the remaining gap per frame, about 8 percent at 60 frames a
                // second, so the size eases towards 10.
                _mainCamera.orthographicSize = Mathf.Lerp(_mainCamera.orthographicSize, 10f, dt * 5f);
            }

            uihandler.slider.value = Transform.Position.X;
            EndARunThatLeftTheLevel();
        }

        if (iswin)
        {
            var p = Transform.Position;
            // The column stops one unit short of endpointx. With the home's first child at x 151,
            // endpointx is 150: a column at 147 glides to 149, one at 149.5 moves back to 149, and
            // one already past 150 stays where it is.
            if (p.X < endpointx)
                Transform.Position = Mathf.MoveTowards(p, new Vector3(endpointx - 1f, p.Y, p.Z), dt * speed);
            if (_mainCamera != null)
                _mainCamera.orthographicSize = Mathf.Lerp(_mainCamera.orthographicSize, 8f, dt * 5f);
        }
    }

    /// <summary>
    /// A column that goes past the finish strip in the air has reached the home as surely as one whose rays met the
    /// strip; a bird that falls below the lowest ground can never come back, so it dies as at a hard block.
    /// </summary>
    private void EndARunThatLeftTheLevel()
    {
        if (!uihandler.isplay || iswin || bb.isdead) return;
        // NaN marks ends not yet looked up. FindLevelEnds replaces it, with infinity when there is
        // no home, so the search runs once.
        if (float.IsNaN(_finishEndX)) FindLevelEnds();
        // Code 1 is needed here: with code 0 a bird falling in power-up mode would not die.
        if (Transform.Position.X > _finishEndX) Win();
        else if (topbird.Transform.Position.Y < _belowLevelY) bb.BirdDead(1);
    }

    private void FindLevelEnds()
    {
        var home = _home ??= GameObject.Find("Home(Clone)");
        _finishEndX = home != null ? home.Transform.Position.X + LevelCatalog.HomeFinishCells : float.PositiveInfinity;
        // Starting from 0 puts the limit at -3 when no ground lies lower.
        float lowest = 0f;
        foreach (var ground in GameObject.FindGameObjectsWithTag("BottomBlock"))
        {
            var box = ground.GetComponent<BoxCollider2D>();
            if (box == null) continue;
            float scale = MathF.Abs(ground.Transform.LossyScale.Y);
            // The collider's bottom edge in world units. A block at y -0.5 with no offset, size 1
            // and scale 1 ends at -1, which gives a limit of -4.
            lowest = MathF.Min(lowest, ground.Transform.Position.Y + (box.offset.Y - box.size.Y * 0.5f) * scale);
        }
        _belowLevelY = lowest - FallBelowGround;
    }

    private void LayEgg()
    {
        var p = topbird.Transform.Position;
        // The bird is lifted first and the egg then takes its old place, p, which was read before
        // the lift.
        topbird.Transform.Position = new Vector3(p.X, p.Y + RunTuning.LayLift, p.Z);
        var laid = Instantiate(egg[selectedbird], p, 0f);
        laid.Transform.SetParent(Transform, true);
        laid.GetComponent<Animator>()?.Play(0);
        RunStats.EggsLaid++;

        if (ismusic == 0 && ass != null && soundinc < eggsounds.Length)
        {
            ass.clip = eggsounds[soundinc];
            ass.Play();
            // Steps through clips 0 to 4 and starts again, so a full cycle needs five clips; the
            // length check above guards a shorter array.
            soundinc = soundinc == 4 ? 0 : soundinc + 1;
        }
        if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) == 0) Device.Vibrate();
    }

    public void Win()
    {
        // Called on every frame that a ray touches the finish: find the home object once.
        var home = _home ??= GameObject.Find("Home(Clone)");
        endpointx = home.Transform.GetChild(0).Position.X - 1f;
        // Stops steering, laying and the power clock in Update, and the bird's shooting with them.
        uihandler.isplay = false;
        iswin = true;
        ispowerup = false;
        if (once)
        {
            // Later frames may call Win again; without this flag each would raise the saved level.
            once = false;
            // Replaces the "x,y" text that BirdDead stores under the same key.
            PlayerPrefs.SetString(ProgressKeys.DeadPos, "0");
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, ProgressKeys.AddCapped(ProgressKeys.LevelOf(PlayerPrefs.GetInt(ProgressKeys.LevelNo)), 1));
            RunStats.Wins++;
            SoundCues.Effect(SoundNames.Win);
            StartCoroutine(uihandler.GoToNextLevel(home.Transform.Position.X));
        }
    }

    /// <summary>
    /// Reached from the bird's third "Perfect" contact. The mode lasts until the clock in Update
    /// reaches its end value, a code 1 death or the win.
    /// </summary>
    public void ActivePowerUpMode()
    {
        Haptic();
        ispowerup = true;
        _sliderMaterial?.SetFloat("_Cutoff", RunTuning.PowerClockStart);
        ShowBonusText(" Fever ");
        SoundCues.Effect(SoundNames.Fever);
        speed = RunTuning.PowerUpSpeed;
        bb.BirdAnimSpeed(0.05f);
        vignette?.SetActive(true);
        if (powerslider != null)
        {
            powerslider.SetActive(true);
            if (powerslider.Transform.ChildCount > 1) powerslider.Transform.GetChild(1).GameObject.SetActive(true);
        }
        var anim = _mainCameraObject?.GetComponent<Animator>();
        if (anim != null)
        {
            anim.enabled = true;
            anim.Play(0);
        }
        if (powerslider != null) powerslider.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) == 0) Device.Vibrate();
    }

    public void DeActivePowerUpMode()
    {
        // Must come before the flag is cleared. A code 1 death calls this method with the mode off
        // as well, and then no sound plays.
        if (ispowerup) SoundCues.Effect(SoundNames.Whoosh);
        // Also ends the speed left by a "Perfect" bonus.
        speed = RunTuning.RunSpeed;
        ispowerup = false;
        bb.BirdAnimSpeed(0.1f);
        vignette?.SetActive(false);
        if (_mainCameraObject != null)
        {
            var anim = _mainCameraObject.GetComponent<Animator>();
            if (anim != null) anim.enabled = false;
            var glow = _mainCameraObject.GetComponent<GlowEffect>();
            if (glow != null) glow.enabled = false;
        }
        if (powerslider != null)
        {
            powerslider.Transform.LocalScale = Vector3.One;
            powerslider.SetActive(false);
        }
    }

    public void Perfect1() => PerfectBonus(RunTuning.PerfectSpeed, "Perfect x1");

    public void Perfect2() => PerfectBonus(RunTuning.PerfectSpeed, "Perfect x2");

    public void Perfect3() => PerfectBonus(RunTuning.ThirdPerfectSpeed, "Perfect x3");

    /// <summary>
    /// The new speed has no timer of its own; it holds until another bonus or a change of power-up
    /// mode sets speed again.
    /// </summary>
    private void PerfectBonus(float newSpeed, string message)
    {
        speed = newSpeed;
        ShowBonusText(message);
        SoundCues.Effect(SoundNames.Perfect);
        if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) == 0) Device.Vibrate();
        Haptic();
    }

    /// <summary>
    /// SetBonusScore both adds the bonus and returns the amount, so it is called once and its
    /// result shown.
    /// </summary>
    public void SetBlastBonusScore()
    {
        var text = SpawnBonusText();
        int added = uihandler.SetBonusScore();
        SetText(text, "+" + added.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public bool IsPowerActive() => ispowerup;

    /// <summary>
    /// Skips character 0: i = 0 gives bird[1], and the highest valid i is bird.Length - 2.
    /// </summary>
    public Sprite GetBirdImg(int i) => bird[i + 1].GetComponent<SpriteRenderer>().sprite;

    public void UpdateMusicSetting() => ismusic = PlayerPrefs.GetInt(ProgressKeys.IsMusic);

    private void ShowBonusText(string message) => SetText(SpawnBonusText(), message);

    private GameObject SpawnBonusText()
    {
        var copy = RunPool.Spawn(bonustxt);
        // The template's pose is its place relative to the column: kept as the local pose, so the text
        // shows beside the bird wherever the column is.
        copy.Transform.SetParent(Transform, false);
        // Each message gets its own copy, returned to the pool after 1.5 seconds, so messages can
        // overlap.
        RunPool.Release(copy, BonusTextSeconds);
        return copy;
    }

    private static void SetText(GameObject copy, string message)
    {
        var mesh = copy.GetComponent<TextMesh>();
        if (mesh != null) mesh.text = message;
    }

    private void Haptic()
    {
        haptic?.SetActive(true);
        // A relative move, so the column's own travel during the shake is kept when ResetHaptic
        // subtracts the rise.
        if (_mainCamera != null) _mainCamera.Transform.Position += new Vector3(0f, ShakeRise, 0f);
        // The method is named by a string: renaming ResetHaptic without changing it here would
        // leave the camera raised.
        Invoke("ResetHaptic", 0.1f);
    }

    private void ResetHaptic()
    {
        haptic?.SetActive(false);
        if (_mainCamera != null) _mainCamera.Transform.Position -= new Vector3(0f, ShakeRise, 0f);
    }
}

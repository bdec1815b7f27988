/*
 * Runs one play of a level from the start panel to a scene reload. Start fills the labels from the
 * preference store, StartGame opens play, and the scoring methods then take the running score and
 * coins from the label texts, add to them, and write label and store together. A win goes through
 * GoToNextLevel to the win menu, a death through ShowReloadMenu to the reload menu, both by a
 * delayed call. Every exit ends in ReloadScene, so what must outlive the run has to be in the
 * store by then; the carried score is zeroed on death or abandonment and kept on a win.
 */
using System.Collections;
using System.Globalization;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.App;
using Kivora.Game.Content.Audio;
using Kivora.Game.Keys;
using Kivora.Game.Promo;

namespace Kivora.Game.Gameplay;

/// <summary>
/// The run screen on "UIHandler": start panel, score, coin and level texts, the progress bar, the reload menu
/// after a death, the next-level sequence and the win menu after a win, the guide, and the block-sprite
/// lookups by theme. The score and coin texts hold the running values.
/// </summary>
public sealed class UIHandler : Behaviour
{
    private const int GuidePages = 3;

    /// <summary>
    /// True from StartGame until a death or an abandoned run; the win sequence here leaves it as it
    /// is.
    /// </summary>
    public bool isplay;
    public bool isnotify = true;
    public Text scoretxt;
    public Text lefttxt;
    public Text righttxt;
    public Text reloadscoretxt;
    public Text reloadleveltxt;
    public Text reloadbesttxt;
    public Text startxt;
    public Text mainscoretxt;
    public Text mainbesttxt;
    public Text mainleveltxt;
    public Text winscoretxt;
    public Slider slider;
    public GameObject reloadmenu;
    public GameObject winmenu;
    public GameObject instruction;
    public GameObject guide;
    public GameObject startbtn;
    public GameObject guideimg;
    public GameObject bestscoreparticle;
    public AudioClip deadsound;
    /// <summary>
    /// Points SetBonusScore adds; Start sets it to the level number, so it equals l during a run.
    /// </summary>
    private int bonus = 1;
    private int guideind;
    /// <summary>
    /// Level number of this run, at least 1 once Start has run; it is also the points SetScore
    /// adds.
    /// </summary>
    private int l;
    /// <summary>
    /// Theme index the last sprite lookup settled on, after the range check; 0 until one has run.
    /// </summary>
    private int selectedTheme;
    private AudioSource ass;
    public Sprite[] guideimgs = Array.Empty<Sprite>();
    public Sprite[] grassblocks = Array.Empty<Sprite>();
    public Sprite[] groundblocks = Array.Empty<Sprite>();
    public Sprite[] hardblocks = Array.Empty<Sprite>();
    /// <summary>
    /// Set by AddPoints once the stored best is beaten and not cleared here; it picks the particle
    /// and the sound after a death.
    /// </summary>
    private bool isBreakRecord;
    public Material[] blockBlastMat = Array.Empty<Material>();

    private bool _themeWarned;
    private WaitForSeconds _eggGap;

    public int GuidePage => guideind;
    public bool IsBreakRecord => isBreakRecord;
    public int SelectedTheme => selectedTheme;

    protected override void Start()
    {
        int carried = ReadCounter(ProgressKeys.TmpScore, "carried score");
        scoretxt.text = carried != 0 ? Format(carried) : "0";
        int saved = PlayerPrefs.GetInt(ProgressKeys.LevelNo);
        // A stored 0 or -4 plays as level 1; the store itself is not corrected here.
        int n = ProgressKeys.LevelOf(saved);
        if (n != saved) Log.Warn("saved level number " + saved + " is not a level; this run plays level " + n);
        l = n;
        bonus = n;
        startxt.text = Format(ReadCounter(ProgressKeys.Coin, "coin count"));
        lefttxt.text = Format(n);
        righttxt.text = Format(n + 1);
        ass = GetComponent<AudioSource>();
        mainscoretxt.text = "Score: " + scoretxt.text;
        mainbesttxt.text = "Best: " + Format(PlayerPrefs.GetInt(ProgressKeys.Best));
        mainleveltxt.text = "Level " + Format(n);
        startbtn.SetActive(true);
        slider.GameObject.SetActive(false);
    }

    public void StartGame()
    {
        isplay = true;
        startbtn.SetActive(false);
        slider.GameObject.SetActive(true);
        RunStats.Runs++;
        // The switch is inverted: 0 means music on, so a missing key that reads as 0 plays music.
        if (PlayerPrefs.GetInt(ProgressKeys.IsMusic) != 0) StopAllMusic();
        else PlayRunMusic();
        HideHouseAds();
    }

    public void SetScore() => AddPoints(l);

    public int SetBonusScore()
    {
        AddPoints(bonus);
        return bonus;
    }

    private void AddPoints(int points)
    {
        // The label is the running total, so its text must stay a bare number. On level 3, "12"
        // plus 3 gives 15; near int.MaxValue the sum stops there instead of wrapping.
        int s = ProgressKeys.AddCapped(ReadNumber(scoretxt), points);
        // Strictly less, so equalling the best is not a record. The best is saved at once, which
        // lets the reload menu read it straight from the store.
        if (PlayerPrefs.GetInt(ProgressKeys.Best) < s)
        {
            PlayerPrefs.SetInt(ProgressKeys.Best, s);
            isBreakRecord = true;
        }
        scoretxt.text = Format(s);
        // Saved at every gain, so the score is already in place when a win reloads the scene.
        PlayerPrefs.SetInt(ProgressKeys.TmpScore, s);
    }

    public void SetStarScore()
    {
        int c = ProgressKeys.AddCapped(ReadNumber(startxt), 1);
        PlayerPrefs.SetInt(ProgressKeys.Coin, c);
        startxt.text = Format(c);
    }

    /// <summary>
    /// Must be run as a coroutine. It pops the eggs whose X is past endpoint, one each 0.2 s, then
    /// opens the win menu 1 s later: five eggs take about 2 s, none takes 1 s.
    /// </summary>
    public IEnumerator GoToNextLevel(float endpoint)
    {
        var eggs = GameObject.FindGameObjectsWithTag("Egg");
        if (eggs.Length == 0)
        {
            // Invoke finds the method by its name, so renaming Wait means changing this string and
            // the one below.
            Invoke("Wait", 1f);
            yield break;
        }
        var beyond = new List<GameObject>(eggs.Length);
        for (int i = 0; i < eggs.Length; i++)
            if (eggs[i].Transform.Position.X > endpoint) beyond.Add(eggs[i]);
        _eggGap ??= new WaitForSeconds(0.2f);
        for (int i = 0; i < beyond.Count; i++)
        {
            yield return _eggGap;
            // The list was taken before the pauses, so an egg may have been destroyed meanwhile;
            // it is then skipped, though its tick and vibration still come.
            if (beyond[i] != null && !beyond[i].IsDestroyed) beyond[i].GetComponent<EggBehaviour>()?.DestroyEgg();
            SoundCues.Overlapping(SoundCues.TickSlot);
            if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) == 0) Device.Vibrate();
        }
        Invoke("Wait", 1f);
    }

    private void Wait()
    {
        slider.GameObject.SetActive(false);
        winmenu.SetActive(true);
        var title = winmenu.GetComponentInChildren<Text>();
        // The number comes from the label Start filled, not from the store, where a win may
        // already have raised the level.
        if (title != null) title.text = "Level " + lefttxt.text + " Passed";
        winscoretxt.text = "Score " + scoretxt.text;
        SoundCues.Effect(SoundNames.LevelUp);
    }

    /// <summary>
    /// Waits for nothing itself: the ad request returns at once and the reload follows. The carried
    /// score is left alone, so the next run continues from it.
    /// </summary>
    public void WaitAndLoad()
    {
        RequestFullScreenAd();
        slider.GameObject.SetActive(false);
        ReloadScene();
    }

    public void ShowReloadMenu()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.IsMusic) == 0 && ass != null)
        {
            ass.clip = deadsound;
            ass.Stop();
            ass.Play();
        }
        isplay = false;
        reloadscoretxt.text = scoretxt.text;
        reloadleveltxt.text = lefttxt.text;
        reloadbesttxt.text = Format(PlayerPrefs.GetInt(ProgressKeys.Best));
        // Only the stored score is cleared, so the next run starts at 0 while the labels still
        // show this one.
        PlayerPrefs.SetInt(ProgressKeys.TmpScore, 0);
        if (isBreakRecord) bestscoreparticle.SetActive(true);
        Invoke("Wait2", 1f);
    }

    private void Wait2()
    {
        slider.GameObject.SetActive(false);
        reloadmenu.SetActive(true);
        SoundCues.Effect(isBreakRecord ? SoundNames.NewBest : SoundNames.Popup);
    }

    public void ReloadGame()
    {
        RequestFullScreenAd();
        ReloadScene();
    }

    /// <summary>
    /// Leaves the run for the home screen as a death would: the running score is not carried into the next run, the
    /// level is not counted as passed, and a paced full-screen ad may show on the way.
    /// </summary>
    public void AbandonRun()
    {
        isplay = false;
        PlayerPrefs.SetInt(ProgressKeys.TmpScore, 0);
        RequestFullScreenAd();
        ReloadScene();
    }

    public void ShowInstruction()
    {
        // Page 0 is the one shown at first: two calls step to pages 1 and 2, and the third closes
        // the guide and resets the index.
        guideind++;
        if (guideind == GuidePages)
        {
            guideind = 0;
            guide.SetActive(false);
            return;
        }
        var image = guideimg.GetComponent<Image>();
        // With fewer pictures than pages the index still advances and the old picture stays.
        if (image == null || guideind >= guideimgs.Length) return;
        image.sprite = guideimgs[guideind];
        image.SetNativeSize();
    }

    public void SetSlider(float maxvalue) => slider.maxValue = maxvalue;

    public void ChangeSlider(float v) => slider.value = v;

    /// <summary>
    /// The array needs at least one sprite, since index 0 is the fallback; the same holds for the
    /// two lookups below.
    /// </summary>
    public Sprite GetGrassBlock() => grassblocks[ReadTheme(grassblocks.Length)];

    public Sprite GetGroundBlock() => groundblocks[ReadTheme(groundblocks.Length)];

    public Sprite GetHardBlock() => hardblocks[ReadTheme(hardblocks.Length)];

    /// <summary>
    /// Uses the theme remembered by the last sprite lookup and does not read the store, so a sprite
    /// lookup has to come first. A theme without a material of its own gets material 0.
    /// </summary>
    public Material GetBlockBlastMaterial() =>
        selectedTheme < blockBlastMat.Length ? blockBlastMat[selectedTheme] : blockBlastMat[0];

    private int ReadTheme(int available)
    {
        int theme = PlayerPrefs.GetInt(ProgressKeys.SelectedTheme);
        // With 4 sprites, themes 0 to 3 pass, while 4 or -1 becomes 0. The saved choice is not
        // overwritten.
        if (theme < 0 || theme >= available)
        {
            if (!_themeWarned)
            {
                _themeWarned = true;
                Log.Warn("saved theme " + theme + " has no block sprites; this run uses theme 0");
            }
            theme = 0;
        }
        selectedTheme = theme;
        return theme;
    }

    // The ad scheduler decides whether a paced full-screen ad shows; the call returns at once.
    private static void RequestFullScreenAd() => AdsAll.Instance?.ShowInterstitial();

    private static void PlayRunMusic() => Sound.Instance?.PlaySoundBG(0);

    private static void StopAllMusic() => Sound.Instance?.SoundBGALLStop();

    private static void HideHouseAds() => MyAds.GetInstance()?.HideAll();

    private static void ReloadScene()
    {
        // Without a scene manager nothing is loaded; without an active scene the name falls back
        // to "MainScene".
        var scenes = GameEngine.Current?.SceneManager;
        if (scenes == null) return;
        scenes.LoadScene(scenes.ActiveScene?.Name ?? "MainScene");
    }

    private static int ReadNumber(Text label)
    {
        // A null label or unreadable text counts as 0, so the next gain restarts the total from
        // there.
        if (label != null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warn("run screen: '" + label?.text + "' is not a number; counting from 0");
        return 0;
    }

    /// <summary>A saved score or coin count; a negative one (no writer stores one) counts from 0.</summary>
    private static int ReadCounter(string key, string what)
    {
        int v = PlayerPrefs.GetInt(key);
        if (v >= 0) return v;
        Log.Warn("saved " + what + " " + Format(v) + " is negative; this run counts from 0");
        return 0;
    }

    /// <summary>
    /// Invariant digits without group separators, so ReadNumber can parse back what was put in a
    /// label.
    /// </summary>
    private static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/*
 * Drives the home screen from stored preferences: what it shows is read back from PlayerPrefs, and
 * a tap writes there before the widgets or the scene follow. Awake fills in the progress keys
 * before Start reads them; Start then sets the message boxes and switches, paints the character
 * buttons and starts the menu music. The unlock list lives twice, as comma-separated text in the
 * preferences and as charunlockcode, so ReadUnlockList has to run before UnlockCharacter. Themes
 * are bought in UnlockTheme, which ShowThemeMenu runs as the menu opens. Selecting a character or
 * a theme ends in ReloadScene.
 */
using System.Globalization;
using System.Text;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Kivora.Game.Content.Audio;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;

namespace Kivora.Game.Screens;

/// <summary>
/// The home layer of the game scene: gives missing progress keys their first values, announces a newly
/// unlocked character once, lets the player pick a character and a theme (buying themes with coins), and
/// switches music and vibration. A choice reloads the scene so that the level and the run pick it up.
/// </summary>
public sealed class UIHandlerHome : Behaviour
{
    public GameObject[] charbtn = Array.Empty<GameObject>();
    public GameObject[] themeBtn = Array.Empty<GameObject>();
    public Sprite[] charlockimg = Array.Empty<Sprite>();
    public Sprite[] charunlockimg = Array.Empty<Sprite>();
    /// <summary>
    /// The stored list split at its commas, entry i for charbtn[i]. It is a copy and goes stale
    /// when the preference changes, so ReadUnlockList refreshes it.
    /// </summary>
    private string[] charunlockcode = Array.Empty<string>();
    public GameObject msgbox;
    public GameObject musicoff;
    public GameObject vibrateoff;
    public GameObject charmenu;
    public GameObject thememenu;
    public GameObject thememsgbox;
    public GameObject startxt;
    private int themeCount;
    private readonly int themeCost = 500;

    public int ThemeCost => themeCost;

    protected override void Awake() => ProgressKeys.SetInitialValues();

    protected override void Start()
    {
        SetShown(msgbox, false);
        // The flag is cleared as the box is shown, so later loads of the scene, including those
        // from ReloadScene, stay quiet until something sets it to 1 again.
        if (PlayerPrefs.GetInt(ProgressKeys.Notify) == 1)
        {
            SetShown(msgbox, true);
            PlayerPrefs.SetInt(ProgressKeys.Notify, 0);
        }
        SetShown(thememsgbox, false);
        SetShown(thememsgbox, PlayerPrefs.GetInt(ProgressKeys.Coin) >= themeCost);
        SetShown(musicoff, false);
        // The object is visible while the stored value is not 0. SetMusic follows the same rule,
        // so the two must change together.
        SetShown(musicoff, PlayerPrefs.GetInt(ProgressKeys.IsMusic) != 0);
        SetShown(vibrateoff, false);
        SetShown(vibrateoff, PlayerPrefs.GetInt(ProgressKeys.IsVibrate) != 0);
        ReadUnlockList();
        UnlockCharacter();
        SoundCues.MenuMusic();
    }

    public void SetMusic()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.IsMusic) != 0)
        {
            PlayerPrefs.SetInt(ProgressKeys.IsMusic, 0);
            SetShown(musicoff, false);
        }
        else
        {
            PlayerPrefs.SetInt(ProgressKeys.IsMusic, 1);
            SetShown(musicoff, true);
        }
        // The new value is stored before these two calls, so code in them that reads the
        // preference finds the new setting.
        TellRunControllerMusicChanged();
        SoundCues.MenuMusic();
    }

    public void SetVibrate()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.IsVibrate) != 0)
        {
            PlayerPrefs.SetInt(ProgressKeys.IsVibrate, 0);
            SetShown(vibrateoff, false);
        }
        else
        {
            PlayerPrefs.SetInt(ProgressKeys.IsVibrate, 1);
            SetShown(vibrateoff, true);
        }
    }

    /// <summary>
    /// Brings the stored list up to one entry per button, then sets each button's state and picture
    /// from it. A list that is already long enough is not rewritten, and entries past the last
    /// button are ignored.
    /// </summary>
    public void UnlockCharacter()
    {
        // With four buttons and a stored "1,x" the loop builds "1,0,0,0": entry 0 is kept, x
        // becomes locked and sets rewritten, and the two missing entries are added as locked
        // without a warning.
        if (charunlockcode.Length < charbtn.Length)
        {
            // The entries kept are written as this screen reads them: 1 unlocked, anything else (a broken
            // entry too) locked, so a damaged list is not saved again with its damage.
            var sb = new StringBuilder(charbtn.Length * 2);
            bool rewritten = false;
            for (int i = 0; i < charbtn.Length; i++)
            {
                if (sb.Length > 0) sb.Append(',');
                bool unlocked = i < charunlockcode.Length && IsUnlockedEntry(charunlockcode[i]);
                if (i < charunlockcode.Length && charunlockcode[i] != (unlocked ? "1" : "0")) rewritten = true;
                sb.Append(unlocked ? '1' : '0');
            }
            // Logged before the save, since the message quotes the stored text that SetString
            // replaces.
            if (rewritten) Log.Warn("unlock list " + Log.Quote(PlayerPrefs.GetString(ProgressKeys.CharUnlock)) + " has entries other than 0 and 1; saved as locked");
            PlayerPrefs.SetString(ProgressKeys.CharUnlock, sb.ToString());
            ReadUnlockList();
        }
        bool badEntry = false;
        for (int i = 0; i < charbtn.Length; i++)
        {
            int state = 0;
            // A bad entry gets this far only when the list was long enough to skip the rewrite
            // above. Numbers other than 1 parse, and count as locked without a warning.
            if (i < charunlockcode.Length && !int.TryParse(charunlockcode[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out state))
            {
                badEntry = true;
                state = 0;
            }
            bool unlocked = state == 1;
            var button = charbtn[i]?.GetComponent<Button>();
            if (button != null) button.interactable = unlocked;
            var image = charbtn[i]?.GetComponent<Image>();
            var sprites = unlocked ? charunlockimg : charlockimg;
            // A sprite array shorter than the button array leaves the remaining buttons with the
            // picture they have.
            if (image != null && i < sprites.Length) image.sprite = sprites[i];
        }
        if (badEntry) Log.Warn("unlock list " + Log.Quote(PlayerPrefs.GetString(ProgressKeys.CharUnlock)) + " has entries that are not numbers; those characters stay locked");
    }

    public void SelectCharacter(int charid)
    {
        PlayerPrefs.SetInt(ProgressKeys.SelectedChar, charid);
        ReloadScene();
    }

    /// <summary>
    /// Reads the list again first, so that characters unlocked since Start show as open.
    /// </summary>
    public void ShowCharMenu()
    {
        ReadUnlockList();
        UnlockCharacter();
        SetShown(charmenu, true);
    }

    public void HideCharMenu() => SetShown(charmenu, false);

    /// <summary>
    /// Buys as many themes as the coins pay for, lowest index first, then redraws the theme buttons
    /// from the stored values. The UnlockTheme preference holds the highest unlocked index, so one
    /// number covers the themes up to it.
    /// </summary>
    public void UnlockTheme()
    {
        themeCount = themeBtn.Length;
        if (themeCount == 0) return;
        for (int i = 0; i < themeCount; i++)
        {
            // Both values are read again on each pass because a purchase changes them. With index
            // 0 unlocked and 1200 coins, i = 1 leaves 700, i = 2 leaves 200, and i = 3 is refused
            // since 200 is below 500.
            int u = PlayerPrefs.GetInt(ProgressKeys.UnlockTheme);
            int c = PlayerPrefs.GetInt(ProgressKeys.Coin);
            if (i > u && c >= themeCost)
            {
                int left = c - themeCost;
                PlayerPrefs.SetInt(ProgressKeys.Coin, left);
                PlayerPrefs.SetInt(ProgressKeys.UnlockTheme, i);
                var label = startxt?.GetComponentInChildren<Text>();
                if (label != null) label.text = left.ToString(CultureInfo.InvariantCulture);
                SetInteractable(themeBtn[i], true);
                SetShown(Child(themeBtn[i], 0), false);
                SoundCues.Effect(SoundNames.Buy);
            }
        }
        for (int j = 0; j < themeCount; j++)
        {
            int u = PlayerPrefs.GetInt(ProgressKeys.UnlockTheme);
            SetInteractable(themeBtn[j], j <= u);
            // Child 0 is shown on locked themes and child 1 on the selected one, so the order of a
            // theme button's children matters.
            SetShown(Child(themeBtn[j], 0), j > u);
            int s = PlayerPrefs.GetInt(ProgressKeys.SelectedTheme);
            if (j == s)
            {
                // The selected theme stays clickable even if its index is above the unlocked one.
                SetInteractable(themeBtn[j], true);
                SetShown(Child(themeBtn[j], 1), true);
            }
            else
            {
                SetShown(Child(themeBtn[j], 1), false);
            }
        }
    }

    public void SelectTheme(int themeId)
    {
        themeCount = themeBtn.Length;
        PlayerPrefs.SetInt(ProgressKeys.SelectedTheme, themeId);
        for (int i = 0; i < themeCount; i++)
        {
            if (i == PlayerPrefs.GetInt(ProgressKeys.SelectedTheme))
            {
                SetInteractable(themeBtn[i], true);
                SetShown(Child(themeBtn[i], 1), true);
            }
            else
            {
                SetShown(Child(themeBtn[i], 1), false);
            }
        }
        ReloadScene();
    }

    public void ShowThemeMenu()
    {
        UnlockTheme();
        SetShown(thememenu, true);
    }

    public void HideThemeMenu() => SetShown(thememenu, false);

    private static bool IsUnlockedEntry(string entry) =>
        int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int state) && state == 1;

    /// <summary>
    /// An empty text becomes an empty array, because Split would return one empty entry and
    /// UnlockCharacter would report that as damage.
    /// </summary>
    private void ReadUnlockList()
    {
        string stored = PlayerPrefs.GetString(ProgressKeys.CharUnlock);
        charunlockcode = string.IsNullOrEmpty(stored) ? Array.Empty<string>() : stored.Split(',');
    }

    /// <summary>
    /// The run controller is found by its object name, so renaming BirdManager in the scene cuts
    /// this link. A scene without one is accepted and only logged.
    /// </summary>
    private static void TellRunControllerMusicChanged()
    {
        var runController = GameObject.Find("BirdManager")?.GetComponent<BirdManager2>();
        if (runController != null) runController.UpdateMusicSetting();
        else Log.Info("home: no run controller to tell about the music switch");
    }

    /// <summary>
    /// Loads the active scene again by name. Without a running engine or an active scene nothing
    /// happens, and the choice just stays stored.
    /// </summary>
    private static void ReloadScene()
    {
        var scenes = GameEngine.Current?.SceneManager;
        if (scenes?.ActiveScene != null) scenes.LoadScene(scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Gives null for a null object or an index past the last child; SetShown accepts that null, so
    /// a theme button without these children is passed over.
    /// </summary>
    private static GameObject Child(GameObject obj, int index) =>
        obj != null && index < obj.Transform.ChildCount ? obj.Transform.GetChild(index).GameObject : null;

    private static void SetShown(GameObject obj, bool shown) => obj?.SetActive(shown);

    private static void SetInteractable(GameObject obj, bool interactable)
    {
        var button = obj?.GetComponent<Button>();
        if (button != null) button.interactable = interactable;
    }
}

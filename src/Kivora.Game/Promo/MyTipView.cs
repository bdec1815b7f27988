using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.UI;

namespace Kivora.Game.Promo;

/// <summary>
/// The tip toast: a one-line message that hides itself after the given seconds of game time.
/// A new tip restarts the wait, so it stays up for its own full time.
/// </summary>
public sealed class MyTipView : Behaviour
{
    private static MyTipView instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<MyTipView> InstanceLocal = new();

    public Text lblText;

    /// <summary>Raised with the text of every tip this view shows (a record of what the player was told).</summary>
    public event Action<string> Shown;

    // Only the newest tip's wait may hide the toast.
    private int _tipNumber;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A tip asked for before this start step stays up.
        if (_tipNumber == 0) GameObject.SetActive(false);
    }

    public static void ShowTips(string text, float time)
    {
        if (instance == null || instance.IsDestroyed)
        {
            Log.Info("tip not shown, there is no tip view: " + text);
            return;
        }
        instance.GameObject.SetActive(true);
        instance.Show(text, time);
    }

    public void Show(string text, float time)
    {
        Transform.SetAsLastSibling();
        if (lblText != null) lblText.text = text;
        _tipNumber++;
        StartCoroutine(YieldClose(time, _tipNumber));
        Shown?.Invoke(text);
    }

    private IEnumerator YieldClose(float time, int tipNumber)
    {
        yield return new WaitForSeconds(time);
        if (tipNumber == _tipNumber) GameObject.SetActive(false);
    }

    /// <summary>The text shown now, or null while the toast is hidden (tests, the bot).</summary>
    public static string Showing => instance != null && !instance.IsDestroyed && instance.GameObject.ActiveInHierarchy ? instance.lblText?.text : null;
}

using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Deployment;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Promo;

/// <summary>
/// The rating popup: a panel in the world at the camera with three touch targets found by the collider under
/// the press ("Rate", "Contact", "NoRate"), and the feedback e-mail. Esc closes it.
/// </summary>
public sealed class Rate : Behaviour
{
    public const string FeedbackSubject = "FEEDBACK/SUGGESTION";

    public static Rate instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<Rate> InstanceLocal = new();

    private readonly Collider2D[] hit = new Collider2D[1];
    private GameObject selected;

    /// <summary>Shown with the popup: keeps the press that hits a target from also clicking a button under it.</summary>
    public GameObject uiBlocker;

    public static Rate GetInstance()
    {
        if (instance == null || instance.IsDestroyed) instance = FindObjectOfType<Rate>();
        return instance;
    }

    protected override void Awake() => GetInstance();

    protected override void Start() => SetVisible(false);

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            SetVisible(false);
            return;
        }
        CheckTouchDown();
    }

    public void Show()
    {
        SetVisible(true);
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 1f);
    }

    public void Close() => StartCoroutine(SetWIN());

    public void CheckTouchDown()
    {
        bool down = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (!down) return;
        var cam = Camera.main;
        if (cam == null) return;
        var screen = Input.GetMouseButtonDown(0) ? Input.mousePosition : new Vector3(Input.GetTouch(0).position, 0f);
        var world = cam.ScreenToWorldPoint(screen);
        if (Physics2D.OverlapPointNonAlloc(new Vector2(world.X, world.Y), hit) > 0) selected = hit[0].GameObject;
        checkGameObject(selected);
        if (selected != null && !selected.IsDestroyed) selected = null;
    }

    public void checkGameObject(GameObject selected)
    {
        if (selected == null || selected.IsDestroyed) return;
        switch (selected.Name)
        {
            case "NoRate":
                StartCoroutine(SetWIN());
                break;
            case "Contact":
            case "Rate":
                UrlOpener.Open(GameDeploymentSettings.StorePageAddress());
                StartCoroutine(SetWIN());
                break;
        }
    }

    /// <summary>Opens a feedback e-mail to the studio with the device's model and system filled in.</summary>
    /// <summary>The store page of this app, where a player rates it.</summary>
    public static void OpenStoreToRate()
    {
        Analytics.LogEvent("Rate", "rate", "GoStore");
        UrlOpener.Open(GameDeploymentSettings.StorePageAddress());
    }

    public static void EmailUs()
    {
        string address = GameDeploymentSettings.Current.FeedbackEmail;
        if (!IsPlainAddress(address))
        {
            Log.Warn("the feedback address setting is not a plain e-mail address; no e-mail opened");
            return;
        }
        string subject = MyEscapeURL(FeedbackSubject);
        string body = MyEscapeURL("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: "
            + DeviceInfo.DeviceModel + "\n\nOS: " + DeviceInfo.OperatingSystem + "\n\n________");
        UrlOpener.Open("mailto:" + address + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>Mail apps read "+" literally, so spaces go as "%20".</summary>
    private static string MyEscapeURL(string url) => UrlEscape.Escape(url).Replace("+", "%20");

    /// <summary>One "@" between non-empty parts of letters, digits and ".-_+"; nothing that could add to the link.</summary>
    private static bool IsPlainAddress(string address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return false;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (char c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+' or '@')) return false;
        return true;
    }

    private IEnumerator SetWIN()
    {
        yield return new WaitForSeconds(0.5f);
        SetVisible(false);
    }

    private void SetVisible(bool visible)
    {
        GameObject.SetActive(visible);
        if (uiBlocker != null) uiBlocker.SetActive(visible);
    }
}

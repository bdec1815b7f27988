using System.Collections.Concurrent;
using Kivora.Engine.Core;
using Kivora.Engine.UI;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The engine's side of the ad network, run at the start of every frame:
///  - hands work posted from the network thread to the main thread (<see cref="Post"/>), drained once per frame;
///  - draws a shown full-screen ad as a labelled test ad, counts a rewarded video down in real time, and while it
///    is up takes every press for itself, so the game under it sees no input;
///  - draws the visible, loaded banner at the bottom of the picture.
/// The host registers it once after the UI event system: <c>AdSdkSystem.Register(engine)</c>.
/// </summary>
public sealed class AdSdkSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly TestAdViews _views = new();

    private bool _fullUp;
    private float _watchLeft;
    private int _shownSecond;
    private Action _onRewarded;
    private Action _onClosed;
    private BannerView _drawnBanner;
    private int _closedOnFrame = -1;

    private AdSdkSystem(GameEngine engine) => _engine = engine;

    /// <summary>The system of an engine, registered on first call; the network draws its ads there from now on.</summary>
    public static AdSdkSystem Register(GameEngine engine)
    {
        var s = engine.GetSystem<AdSdkSystem>();
        if (s == null)
        {
            s = new AdSdkSystem(engine);
            engine.AddSystem(s);
        }
        SimulatedAdNetwork.Presenter = s;
        return s;
    }

    public bool IsFullScreenUp => _fullUp;
    public bool IsBannerDrawn => _views.BannerAlive && _views.Banner.ActiveSelf;
    public int PendingCount => _queue.Count;

    /// <summary>Any thread: runs the work on the main thread at the start of the next frame.</summary>
    public void Post(Action work)
    {
        if (work != null) _queue.Enqueue(work);
    }

    /// <summary>Any thread: counts and logs a fault on the main thread at the start of the next frame.</summary>
    internal void ReportFault(string where, Exception e) => _queue.Enqueue(() => _engine.ReportException(where, e));

    public void BeforeFrame()
    {
        // Work posted while draining waits for the next frame, so one burst cannot stall a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { _engine.ReportException("ad event on the main thread", e); }
        }
        UpdateFullScreen();
        UpdateBanner();
    }

    public void AfterLateUpdate() { }

    /// <summary>Main thread: puts a full-screen test ad over the game.</summary>
    internal void ShowFullScreen(string title, string subtitle, float watchSeconds, Action onRewarded, Action onClosed)
    {
        if (_fullUp) CloseFullScreen();
        if (!_views.FullScreenAlive)
        {
            if (_engine.SceneManager.ActiveScene == null) { onClosed?.Invoke(); return; }
            _views.BuildFullScreen(CloseFullScreen);
        }
        _views.FullScreen.SetActive(true);
        _views.FullScreen.Transform.SetAsLastSibling();
        _views.Title.text = title;
        _views.Subtitle.text = subtitle;
        _watchLeft = onRewarded != null ? watchSeconds : 0f;
        _shownSecond = -1;
        _views.Countdown.text = "";
        _onRewarded = onRewarded;
        _onClosed = onClosed;
        _fullUp = true;
    }

    /// <summary>The close button of the test ad (also for tests and the bot).</summary>
    public void CloseFullScreen()
    {
        if (!_fullUp) return;
        _fullUp = false;
        // The press that closed it belongs to the ad, also when the UI event system handled it first.
        _closedOnFrame = _engine.Clock.FrameCount;
        if (_views.FullScreenAlive) _views.FullScreen.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        _onRewarded = null;
        closed?.Invoke();
    }

    private void UpdateFullScreen()
    {
        if (!_fullUp)
        {
            if (_closedOnFrame == _engine.Clock.FrameCount) _engine.Input.ConsumeFrame();
            return;
        }
        if (!_views.FullScreenAlive) { CloseFullScreen(); return; }
        if (_onRewarded != null)
        {
            _watchLeft -= Time.unscaledDeltaTime;
            int second = (int)MathF.Ceiling(MathF.Max(0f, _watchLeft));
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _views.Countdown.text = second > 0 ? "Reward in " + second + " s" : "Reward earned";
            }
            if (_watchLeft <= 0f)
            {
                var rewarded = _onRewarded;
                _onRewarded = null;
                rewarded();
            }
        }
        var input = _engine.Input;
        // The back key (Esc) closes it as its close button does.
        if (input.BackPressedThisFrame || (input.PointerUpThisFrame && HitsClose(EventSystem.ScreenToCanvas(input.PointerPosition)))) CloseFullScreen();
        input.ConsumeFrame();
    }

    private bool HitsClose(Microsoft.Xna.Framework.Vector2 canvasPoint)
    {
        var rt = _views.Close.GetComponent<RectTransform>();
        return rt != null && rt.Contains(canvasPoint);
    }

    private void UpdateBanner()
    {
        var banner = SimulatedAdNetwork.FirstVisibleBanner();
        if (banner == null)
        {
            if (_views.BannerAlive && _views.Banner.ActiveSelf) _views.Banner.SetActive(false);
            _drawnBanner = null;
            return;
        }
        if (!_views.BannerAlive)
        {
            if (_engine.SceneManager.ActiveScene == null) return;
            _views.BuildBanner();
        }
        if (!_views.Banner.ActiveSelf) _views.Banner.SetActive(true);
        if (banner != _drawnBanner)
        {
            _drawnBanner = banner;
            _views.BannerText.text = "Test ad · banner";
        }
        var input = _engine.Input;
        if (!_fullUp && input.PointerDownThisFrame)
        {
            var p = EventSystem.ScreenToCanvas(input.PointerPosition);
            var strip = _views.Banner.Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
            if (strip.Contains(p))
            {
                banner.Click();
                input.ConsumeFrame();
            }
        }
    }
}

using Kivora.Engine.Core;
using Kivora.Game.Gameplay;

namespace Kivora.Game.Screens;

/// <summary>
/// The pause card of a run. The back key (Esc), a controller's Start or the window going to the background pauses
/// the run: the clock stops, so the column, the physics, the timers and the power clock all stand still, and the
/// card offers Resume and Home. The back key or Resume goes on exactly where the run stopped; Home leaves the run
/// as a death would. While paused, a second pause request (the window losing its focus again) changes nothing.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject card;
    public UIHandler runScreen;

    private float _timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    protected override void Start()
    {
        if (runScreen == null) runScreen = GetComponent<UIHandler>();
        if (card != null) card.SetActive(false);
    }

    protected override void Update()
    {
        if (IsPaused)
        {
            if (Input.BackPressed) Resume();
            return;
        }
        if (runScreen != null && runScreen.isplay && (Input.BackPressed || Input.PauseRequested)) Pause();
    }

    public void Pause()
    {
        if (IsPaused || runScreen == null || !runScreen.isplay) return;
        IsPaused = true;
        _timeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        if (card != null) card.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = _timeScaleBefore;
        if (card != null) card.SetActive(false);
    }

    /// <summary>Back to the home screen; the run's score goes with it, as after a death.</summary>
    public void Home()
    {
        if (!IsPaused) return;
        Resume();
        runScreen?.AbandonRun();
    }
}

using Kivora.Engine.Core;
using Kivora.Game.Gameplay;

namespace Kivora.Game.Screens;

/// <summary>
/// Takes the home layer's controls off the screen once a run starts, so that touches during the run reach only
/// the game. They come back with the next load of the scene. While the run screen's guide is open they step
/// aside too, and come back when it closes.
/// </summary>
public sealed class HomeLayerVisibility : Behaviour
{
    public GameObject controls;
    public UIHandler runScreen;

    protected override void Start()
    {
        if (runScreen == null) runScreen = GameObject.Find("UIHandler")?.GetComponent<UIHandler>();
    }

    private bool _runStarted;

    protected override void Update()
    {
        if (controls == null || runScreen == null || _runStarted) return;
        if (runScreen.isplay)
        {
            _runStarted = true;
            if (controls.ActiveSelf) controls.SetActive(false);
            return;
        }
        bool show = runScreen.guide == null || !runScreen.guide.ActiveSelf;
        if (controls.ActiveSelf != show) controls.SetActive(show);
    }
}

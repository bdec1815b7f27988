using Kivora.Engine.Core;

namespace Kivora.Game.Screens;

/// <summary>
/// Takes the home layer's controls off the screen once a run starts, so that touches during the run reach only
/// the game. They come back with the next load of the scene.
/// </summary>
public sealed class HomeLayerVisibility : Behaviour
{
    public GameObject controls;
    public UIHandler runScreen;

    protected override void Start()
    {
        if (runScreen == null) runScreen = GameObject.Find("UIHandler")?.GetComponent<UIHandler>();
    }

    protected override void Update()
    {
        if (controls == null || runScreen == null || !runScreen.isplay || !controls.ActiveSelf) return;
        controls.SetActive(false);
    }
}

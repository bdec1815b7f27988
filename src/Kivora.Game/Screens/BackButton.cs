using Kivora.Engine.Core;
using Kivora.Game.App;
using Kivora.Game.Gameplay;

namespace Kivora.Game.Screens;

/// <summary>
/// The device's back button (Esc on a desktop): closes the topmost open menu of the list, else runs the
/// back-to-menu action when there is one. During a run the key belongs to the run's pause card.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>Menus that Esc closes, the one drawn on top last.</summary>
    public GameObject[] menus = Array.Empty<GameObject>();

    public MainAll backToMenu;

    /// <summary>The run screen of the scene, when it has one: while it plays, Esc pauses the run instead.</summary>
    public UIHandler runScreen;

    protected override void Update()
    {
        // A full-screen house ad takes the back key for itself.
        if (!Input.BackPressed || (Kivora.Game.Promo.InterMyAds.GetInstance()?.IsShown ?? false)) return;
        if (runScreen != null && !runScreen.IsDestroyed && runScreen.isplay) return;
        for (int i = menus.Length - 1; i >= 0; i--)
        {
            if (menus[i] == null || !menus[i].ActiveInHierarchy) continue;
            menus[i].SetActive(false);
            return;
        }
        if (backToMenu != null && !backToMenu.IsDestroyed) backToMenu.BackMM();
    }
}

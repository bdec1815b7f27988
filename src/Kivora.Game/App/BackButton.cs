using Kivora.Engine.Core;

namespace Kivora.Game.App;

/// <summary>
/// The device's back button (Esc on a desktop): closes the topmost open menu of the list, else runs the
/// back-to-menu action when there is one.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>Menus that Esc closes, the one drawn on top last.</summary>
    public GameObject[] menus = Array.Empty<GameObject>();

    public MainAll backToMenu;

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        for (int i = menus.Length - 1; i >= 0; i--)
        {
            if (menus[i] == null || !menus[i].ActiveInHierarchy) continue;
            menus[i].SetActive(false);
            return;
        }
        if (backToMenu != null && !backToMenu.IsDestroyed) backToMenu.BackMM();
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;

namespace Kivora.Game.Promo;

/// <summary>
/// The house-ads list: child i is the entry of record i, with child 0 its launch button (shown when the game is
/// installed), child 1 the icon, child 2 the title and child 3, when there is one, what stands in the launch button's
/// place while the game is not installed (a press there is a press on the entry). Entries past the records stay hidden.
/// </summary>
public static class HouseAdsList
{
    /// <summary>Fills one entry from record <paramref name="index"/>, or hides it when there is no such record.</summary>
    public static void RefreshEntry(GameObject list, int index, ClassMyAds record, Sprite[] icons, bool[] installed)
    {
        if (list == null || index < 0 || index >= list.Transform.ChildCount) return;
        var entry = list.Transform.GetChild(index);
        bool has = record != null;
        entry.GameObject.SetActive(has);
        if (!has) return;
        bool isInstalled = installed != null && index < installed.Length && installed[index];
        if (entry.ChildCount > 0) entry.GetChild(0).GameObject.SetActive(isInstalled);
        if (entry.ChildCount > 3) entry.GetChild(3).GameObject.SetActive(!isInstalled);
        if (entry.ChildCount > 1)
        {
            var icon = entry.GetChild(1).GameObject.GetComponent<Image>();
            if (icon != null && icons != null && index < icons.Length) icon.sprite = icons[index];
        }
        if (entry.ChildCount > 2)
        {
            var title = entry.GetChild(2).GameObject.GetComponent<Text>();
            if (title != null) title.text = record._Name;
        }
    }

    /// <summary>Which entry a click hit, and whether it hit the entry's launch button; -1 when it hit no entry.</summary>
    public static int FindClickedEntry(GameObject list, GameObject selected, out bool launchButton)
    {
        launchButton = false;
        if (list == null) return -1;
        var entries = list.Transform;
        for (int i = 0; i < entries.ChildCount; i++)
        {
            var entry = entries.GetChild(i).GameObject;
            if (selected == entry) return i;
            if (entry.Transform.ChildCount > 0 && selected == entry.Transform.GetChild(0).GameObject)
            {
                launchButton = true;
                return i;
            }
        }
        return -1;
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;

namespace Kivora.Game.Promo;

/// <summary>
/// The mechanics of the house-ad slots: each slot is a scene object whose child 0 carries the icon and child 1 the
/// title. Showing one slot hides the others, except the banner slot, which only its own calls show and hide.
/// </summary>
public static class HouseAdSlots
{
    /// <summary>The icon image and title text of every slot, same index; a missing part stays null.</summary>
    public static void FindParts(GameObject[] slots, out Image[] icons, out Text[] titles)
    {
        int n = slots?.Length ?? 0;
        icons = new Image[n];
        titles = new Text[n];
        for (int i = 0; i < n; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            var t = slot.Transform;
            if (t.ChildCount > 0) icons[i] = t.GetChild(0).GameObject.GetComponent<Image>();
            if (t.ChildCount > 1) titles[i] = t.GetChild(1).GameObject.GetComponent<Text>();
        }
    }

    public static void ShowOnly(GameObject[] slots, int index, int bannerSlot)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            if (i == index) slot.SetActive(true);
            else if (i != bannerSlot) slot.SetActive(false);
        }
    }

    public static void HideAllBut(GameObject[] slots, int bannerSlot)
    {
        for (int i = 0; i < slots.Length; i++)
            if (i != bannerSlot) slots[i]?.SetActive(false);
    }

    /// <summary>Shows or hides one slot; an index outside the slots does nothing.</summary>
    public static void SetVisible(GameObject[] slots, int index, bool visible)
    {
        if (index < 0 || index >= slots.Length) return;
        slots[index]?.SetActive(visible);
    }

    public static void ShowRecord(Image[] icons, Text[] titles, int slot, Sprite icon, string title)
    {
        if (slot < 0 || slot >= icons.Length) return;
        if (icons[slot] != null) icons[slot].sprite = icon;
        if (slot < titles.Length && titles[slot] != null) titles[slot].text = title;
    }

    public static void ShowIconEverywhere(Image[] icons, Sprite icon)
    {
        for (int i = 0; i < icons.Length; i++)
            if (icons[i] != null) icons[i].sprite = icon;
    }

    /// <summary>The first record not installed from the wanted index up, without wrapping (the last record, installed, restarts at 0); 0 when none.</summary>
    public static int NextNotInstalled(int wanted, int count, bool[] installed)
    {
        if (count <= 0 || installed == null) return 0;
        int i = wanted >= 0 && wanted < count ? wanted : 0;
        if (i == count - 1 && installed[i]) i = 0;
        for (; i < count && i < installed.Length; i++)
            if (!installed[i]) return i;
        return 0;
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;

namespace Kivora.Game.Content;

/// <summary>The start panel's help button: shows the guide from its first page.</summary>
public sealed class GuideOpener : Behaviour
{
    public GameObject guide;
    public Image page;
    public Sprite firstPage;

    public void Open()
    {
        if (page != null && firstPage != null)
        {
            page.sprite = firstPage;
            page.SetNativeSize();
        }
        guide?.SetActive(true);
    }
}

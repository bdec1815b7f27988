using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;

namespace Kivora.Game.Content;

/// <summary>The line under the guide's picture follows the page the run screen shows.</summary>
public sealed class GuideCaption : Behaviour
{
    public Image page;
    public Sprite[] pages;
    public string[] texts;
    public Text label;

    private Sprite _shown;

    protected override void Update()
    {
        if (page == null || label == null || pages == null || texts == null || page.sprite == _shown) return;
        _shown = page.sprite;
        int i = Array.IndexOf(pages, _shown);
        if (i >= 0 && i < texts.Length) label.text = texts[i];
    }
}

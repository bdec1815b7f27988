using Kivora.Engine.Core;

namespace Kivora.Game.Ads;

/// <summary>
/// A native-ad panel's card (child 0, which holds the ad's views) is drawn only once an ad has filled it: the empty
/// views of a card still waiting for its ad, or whose request failed, would read as a broken ad. The panel shows the
/// card in the frame it applies an ad; later ads fill it again in place.
/// </summary>
public sealed class NativeAdCard : Behaviour
{
    private GameObject _card;
    private bool _filled;

    /// <summary>The card is on the screen (its panel shown and filled).</summary>
    public bool IsDrawn => Card() is { ActiveInHierarchy: true };

    /// <summary>The panel applied an ad to the card's views.</summary>
    public void Filled()
    {
        _filled = true;
        Card()?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (!_filled) Card()?.SetActive(false);
    }

    private GameObject Card()
    {
        if (_card == null && Transform.ChildCount > 0) _card = Transform.GetChild(0).GameObject;
        return _card;
    }
}

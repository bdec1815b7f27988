using Kivora.Engine.Core;

namespace Kivora.Game.Ads;

/// <summary>
/// A native-ad panel's card (child 0, which holds the ad's views) is drawn only once an ad has filled it: the empty
/// views of a card still waiting for its ad, or whose request failed, would read as a broken ad. Once shown, the card
/// stays, and later ads fill it again in place.
/// </summary>
public sealed class NativeAdCard : Behaviour
{
    private NativeAdPanel _panel;
    private GameObject _card;

    /// <summary>The card is on the screen (its panel shown and filled).</summary>
    public bool IsDrawn => _card != null && _card.ActiveInHierarchy;

    protected override void OnEnable() => Apply();

    // After the panel's own step, so that the card appears in the frame that fills it.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_card == null)
        {
            if (Transform.ChildCount == 0) return;
            _card = Transform.GetChild(0).GameObject;
            _panel = GetComponent<NativeAdPanel>();
        }
        bool filled = _panel != null && _panel.AppliedAd != null;
        if (_card.ActiveSelf != filled) _card.SetActive(filled);
        // Nothing more to watch once it is filled.
        if (filled) enabled = false;
    }
}

using Kivora.Engine.Core;
using Kivora.Engine.UI;

namespace Kivora.Game.Promo;

/// <summary>
/// A house-ad slot is drawn and takes presses only while it has a game to show (a picture in its icon, child 0). A
/// slot asked for before the catalogue or its icons arrived keeps its place in the placement rules but stays out of
/// sight, and nothing under it loses its presses, until the rotation fills it.
/// </summary>
public sealed class HouseAdSlotFace : Behaviour
{
    private Image _card, _icon;
    private Button _button;
    private bool _found;
    private bool _drawn = true;

    /// <summary>The slot is on the screen: active, with a game in it.</summary>
    public bool IsDrawn => GameObject.ActiveInHierarchy && _drawn;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!_found)
        {
            _found = true;
            _card = GetComponent<Image>();
            _button = GetComponent<Button>();
            if (Transform.ChildCount > 0) _icon = Transform.GetChild(0).GameObject.GetComponent<Image>();
        }
        bool hasGame = _icon != null && _icon.sprite != null;
        if (hasGame == _drawn) return;
        _drawn = hasGame;
        if (_card != null) _card.enabled = hasGame;
        if (_button != null) _button.interactable = hasGame;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(hasGame);
    }
}

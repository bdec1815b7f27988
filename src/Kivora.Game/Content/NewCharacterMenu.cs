using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Kivora.Game.Content.Art;
using Kivora.Game.Levels;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The new-character menu, on a menu layer of its own over the run screen (the level builder's <c>notifymenu</c>): the new bird's picture
/// (<c>newbird</c>), a button that takes the bird and one that closes the menu. Hidden until a character unlocks.
/// </summary>
public static class NewCharacterMenu
{
    public const string MenuName = "NotifyMenu";
    public const string SelectButtonName = "SelectNewChar";
    public const string CloseButtonName = "CloseNotify";

    public static GameObject Build(LevelHandler2 handler, out GameObject newBird)
    {
        var layer = UiKit.Canvas("NotifyLayer", UiKit.MenuSortingOrder);
        var menu = UiKit.Group(layer, MenuName, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        UiKit.DimLayer(menu);
        var card = UiKit.Image(menu, "Card", new Vector2(0f, 40f), new Vector2(600f, 760f), MenuScreenAssets.Panel, Color.White).GameObject;
        UiKit.Label(card, "Title", new Vector2(0f, 300f), new Vector2(380f, 90f), "NEW BIRD!", 64f, UiKit.Ink);
        UiKit.Label(card, "Text", new Vector2(0f, 215f), new Vector2(540f, 60f), "You unlocked a new character", 34f, UiKit.Ink);
        UiKit.Image(card, "Glow", new Vector2(0f, 10f), new Vector2(330f, 330f), ArtLibrary.Shared.Props.Glow, new Color(255, 220, 120, 200), false);
        newBird = UiKit.Image(card, "NewBird", new Vector2(0f, 10f), new Vector2(250f, 250f), MenuScreenAssets.Bird(1), Color.White, false).GameObject;
        // Low on the card, under the home screen's row of ad buttons, which are drawn over the run screen's menus.
        UiKit.Button(card, SelectButtonName, new Vector2(0f, -310f), new Vector2(360f, 100f), MenuScreenAssets.Button(ButtonColor.Green), "Play with it", 40f)
            .Bind(handler, nameof(LevelHandler2.SelectNewChar));
        UiKit.IconButton(card, CloseButtonName, new Vector2(240f, 320f), 90f, MenuScreenAssets.Icon(UiIcon.Close), MenuScreenAssets.Button(ButtonColor.Red))
            .Bind(handler, nameof(LevelHandler2.CancelNotifyMenu));
        menu.SetActive(false);
        return menu;
    }
}

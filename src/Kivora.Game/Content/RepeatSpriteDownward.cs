using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>Gives its child tiles the sprite its own renderer shows, once, after every start step has set it.</summary>
public sealed class RepeatSpriteDownward : Behaviour
{
    protected override void LateUpdate()
    {
        var own = GetComponent<SpriteRenderer>();
        if (own != null)
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var tile = Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
                if (tile != null) tile.sprite = own.sprite;
            }
        }

        // Done for good: gone from the per-frame lists rather than disabled in them (a level holds hundreds).
        Destroy(this);
    }
}

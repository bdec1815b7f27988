using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>The platform's touches of the current frame, handed out as a list.</summary>
public static class InputHelper
{
    /// <summary>A new list with a copy of each current touch, in the platform's order; empty when no finger is down. The caller owns it.</summary>
    public static List<Touch> GetTouches()
    {
        var touches = Input.touches;
        var list = new List<Touch>(touches.Count);
        for (int i = 0; i < touches.Count; i++) list.Add(touches[i]);
        return list;
    }
}

using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>The game's view of input: the primary pointer and the current touches.</summary>
public static class Input
{
    private static InputState State => GameEngine.Current?.Input;

    /// <summary>Button 0 is the primary pointer: the left mouse button, the first finger or Space.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && (State?.PointerDownThisFrame ?? false);
    public static bool GetMouseButtonUp(int button) => button == 0 && (State?.PointerUpThisFrame ?? false);
    public static bool GetMouseButton(int button) => button == 0 && (State?.PointerHeld ?? false);

    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = State?.PointerPosition ?? Vector2.Zero;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static int touchCount => State?.Touches.Count ?? 0;
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> touches => State?.Touches ?? Array.Empty<Touch>();

    public static bool multiTouchEnabled
    {
        get => State?.MultiTouchEnabled ?? true;
        set { if (State != null) State.MultiTouchEnabled = value; }
    }

    /// <summary>The back key of the device (Esc on a desktop).</summary>
    public static bool BackPressed => State?.BackPressedThisFrame ?? false;

    /// <summary>
    /// The player asked for a pause this frame without the back key: a game controller's Start button, or the window
    /// going to the background. A run pauses on this as on the back key; menus may ignore it.
    /// </summary>
    public static bool PauseRequested => State?.PauseRequestedThisFrame ?? false;
}

namespace Kivora.Desktop;

/// <summary>What happened at the window, as the host's input queue carries it.</summary>
public enum HostInputKind : byte
{
    /// <summary>A mouse button; the code is SDL's button number, the position in window pixels from the top left.</summary>
    MouseDown,
    MouseUp,
    MouseMove,

    /// <summary>A finger on a touch screen; the code is the finger, the position from 0 to 1 across the window from the top left.</summary>
    FingerDown,
    FingerUp,
    FingerMove,

    /// <summary>A key; the code is SDL's scancode (the key's place, whatever the layout).</summary>
    KeyDown,
    KeyUp,

    /// <summary>A game controller's button; the code is SDL's button number, the device the controller.</summary>
    ControllerDown,
    ControllerUp,

    /// <summary>A controller was plugged in (the device is its joystick index) or pulled out (its instance).</summary>
    ControllerAdded,
    ControllerRemoved,

    FocusLost,
}

using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Desktop;

/// <summary>
/// Maps the window's input events, in the order they happened, onto the engine's one pointer and its keys: the left
/// mouse button, a finger, Space and any face button of a game controller press the pointer (whichever pressed first
/// owns it until it lets go); Esc, the device's back key and the controller's Back are the back key; the controller's
/// Start asks for a pause; F11 asks for full screen. Each frame takes one press and one release of the pointer (a tap
/// whose press and release fell between two frames shows as both in one frame); a second press, back key, pause or
/// F11 in the same frame waits for the next one, so every event reaches the engine once and in order.
/// </summary>
public sealed class PointerInputMapper
{
    public const int ScancodeSpace = 44, ScancodeEscape = 41, ScancodeF11 = 68, ScancodeBack = 270;
    public const int ButtonA = 0, ButtonB = 1, ButtonX = 2, ButtonY = 3, ButtonBack = 4, ButtonStart = 6;
    public const int LeftMouseButton = 1;

    private enum PointerSource { None, Mouse, Finger, Key, Controller }

    private readonly HostInputQueue _events;
    private readonly Action _toggleFullScreen;
    private readonly Action<int> _openController;
    private readonly Dictionary<int, int> _faceButtonsHeld = new();
    private PointerSource _pointer;
    private int _finger;
    private Vector2 _mouseInWindow;
    private bool _pressed, _released, _back, _pause, _toggled;
    private int _width, _height;

    /// <param name="toggleFullScreen">Switches the window between full screen and windowed.</param>
    /// <param name="openController">Opens a newly plugged controller by its joystick index, so that its buttons send events.</param>
    public PointerInputMapper(HostInputQueue events, Action toggleFullScreen = null, Action<int> openController = null)
    {
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _toggleFullScreen = toggleFullScreen;
        _openController = openController;
    }

    /// <summary>
    /// Feeds the engine the events since the last frame (those that must wait stay queued);
    /// <paramref name="width"/> × <paramref name="height"/> is the window's size in pixels; y points up in the engine.
    /// </summary>
    public void Feed(InputState input, int width, int height)
    {
        _width = width;
        _height = height;
        _pressed = _released = _back = _pause = _toggled = false;
        while (_events.TryPeek(out var e) && Apply(input, e)) _events.RemoveFirst();
    }

    /// <summary>Where the mouse is before it first moves (Space and a controller press there), in window pixels.</summary>
    public void MouseAt(float x, float y) => _mouseInWindow = new Vector2(x, y);

    /// <summary>A press held when the window went to the background would otherwise never end.</summary>
    public void ReleaseHeld(InputState input)
    {
        _faceButtonsHeld.Clear();
        if (_pointer == PointerSource.None) return;
        input.Release(input.PointerPosition);
        _pointer = PointerSource.None;
    }

    private Vector2 Mouse => new(_mouseInWindow.X, _height - _mouseInWindow.Y);

    /// <summary>False when the event must wait for the next frame.</summary>
    private bool Apply(InputState input, in HostInput e)
    {
        switch (e.Kind)
        {
            case HostInputKind.MouseMove:
                _mouseInWindow = new Vector2(e.X, e.Y);
                if (_pointer != PointerSource.Finger) input.Move(Mouse);
                return true;
            case HostInputKind.MouseDown:
                if (e.Code != LeftMouseButton) return true;
                _mouseInWindow = new Vector2(e.X, e.Y);
                return Press(input, PointerSource.Mouse, Mouse);
            case HostInputKind.MouseUp:
                if (e.Code != LeftMouseButton) return true;
                _mouseInWindow = new Vector2(e.X, e.Y);
                Release(input, PointerSource.Mouse, Mouse);
                return true;
            case HostInputKind.FingerDown:
                if (_pointer != PointerSource.None) return true; // a second finger is not the pointer
                if (!Press(input, PointerSource.Finger, Finger(e))) return false;
                _finger = e.Code;
                return true;
            case HostInputKind.FingerMove:
                if (_pointer == PointerSource.Finger && _finger == e.Code) input.Move(Finger(e));
                return true;
            case HostInputKind.FingerUp:
                if (_finger == e.Code) Release(input, PointerSource.Finger, Finger(e));
                return true;
            case HostInputKind.KeyDown:
                return KeyDown(input, e.Code);
            case HostInputKind.KeyUp:
                if (e.Code == ScancodeSpace) Release(input, PointerSource.Key, Mouse);
                return true;
            case HostInputKind.ControllerDown:
                return ControllerDown(input, e.Device, e.Code);
            case HostInputKind.ControllerUp:
                if (IsFaceButton(e.Code)) FaceButtons(input, e.Device, e.Code, held: false);
                return true;
            case HostInputKind.ControllerAdded:
                _openController?.Invoke(e.Device);
                return true;
            case HostInputKind.ControllerRemoved:
                _faceButtonsHeld.Remove(e.Device);
                if (_faceButtonsHeld.Count == 0) Release(input, PointerSource.Controller, Mouse);
                return true;
            case HostInputKind.FocusLost:
                if (_pause) return false;
                ReleaseHeld(input);
                input.RequestPause();
                _pause = true;
                return true;
            default:
                return true;
        }
    }

    private Vector2 Finger(in HostInput e) => new(e.X * _width, _height - e.Y * _height);

    private bool KeyDown(InputState input, int scancode)
    {
        switch (scancode)
        {
            case ScancodeSpace:
                return Press(input, PointerSource.Key, Mouse);
            case ScancodeEscape:
            case ScancodeBack:
                return Back(input);
            case ScancodeF11:
                if (_toggled) return false;
                _toggled = true;
                _toggleFullScreen?.Invoke();
                return true;
            default:
                return true;
        }
    }

    private bool ControllerDown(InputState input, int device, int button)
    {
        if (IsFaceButton(button)) return FaceButtons(input, device, button, held: true);
        if (button == ButtonBack) return Back(input);
        if (button != ButtonStart) return true;
        if (_pause) return false;
        input.RequestPause();
        _pause = true;
        return true;
    }

    private static bool IsFaceButton(int button) => button is ButtonA or ButtonB or ButtonX or ButtonY;

    /// <summary>The face buttons together are one hold: it starts with the first one down and ends with the last one up.</summary>
    private bool FaceButtons(InputState input, int device, int button, bool held)
    {
        bool anyBefore = _faceButtonsHeld.Count > 0;
        if (held && !anyBefore && _pointer == PointerSource.None && !CanPress()) return false;
        _faceButtonsHeld.TryGetValue(device, out int mask);
        mask = held ? mask | (1 << button) : mask & ~(1 << button);
        if (mask == 0) _faceButtonsHeld.Remove(device);
        else _faceButtonsHeld[device] = mask;
        bool anyNow = _faceButtonsHeld.Count > 0;
        if (anyNow && !anyBefore) Press(input, PointerSource.Controller, Mouse);
        else if (!anyNow && anyBefore) Release(input, PointerSource.Controller, Mouse);
        return true;
    }

    private bool Back(InputState input)
    {
        if (_back) return false;
        input.PressBack();
        _back = true;
        return true;
    }

    /// <summary>A second press in one frame, or a press after this frame's release, waits for the next frame.</summary>
    private bool CanPress() => !_pressed && !_released;

    private bool Press(InputState input, PointerSource source, Vector2 at)
    {
        if (_pointer != PointerSource.None) return true; // another source holds the pointer: not a press of its own
        if (!CanPress()) return false;
        input.Press(at);
        _pointer = source;
        _pressed = true;
        return true;
    }

    private void Release(InputState input, PointerSource source, Vector2 at)
    {
        if (_pointer != source) return;
        input.Release(at);
        _pointer = PointerSource.None;
        _released = true;
    }
}

using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Kivora.Desktop;

/// <summary>
/// Maps the window's mouse, first touch and keyboard onto the engine's one pointer: Space presses the pointer,
/// Esc is the back key, F11 asks for full screen. Whichever source pressed first owns the pointer until it lets go.
/// </summary>
public sealed class PointerInputMapper
{
    private enum PointerSource { None, Mouse, Touch, Key }

    private readonly Action _toggleFullScreen;
    private PointerSource _pointer;
    private Vector2 _lastTouch;
    private bool _wasLeftDown;
    private KeyboardState _previousKeys;

    public PointerInputMapper(Action toggleFullScreen)
    {
        _toggleFullScreen = toggleFullScreen;
    }

    /// <summary>Keys already down when the window opens are not presses.</summary>
    public void Start() => _previousKeys = Keyboard.GetState();

    /// <summary>Feeds one frame of input; <paramref name="width"/> × <paramref name="height"/> is the back buffer, y points up in the engine.</summary>
    public void Feed(InputState input, int width, int height, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var mousePos = new Vector2(mouse.X, height - mouse.Y);
        var keys = Keyboard.GetState();

        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var touch = touches[0];
            var p = new Vector2(touch.Position.X, height - touch.Position.Y);
            _lastTouch = p;
            switch (touch.State)
            {
                case TouchLocationState.Pressed when _pointer == PointerSource.None:
                    input.Press(p);
                    _pointer = PointerSource.Touch;
                    break;
                case TouchLocationState.Moved when _pointer == PointerSource.Touch:
                    input.Move(p);
                    break;
                case TouchLocationState.Released when _pointer == PointerSource.Touch:
                    input.Release(p);
                    _pointer = PointerSource.None;
                    break;
            }
        }
        else if (_pointer == PointerSource.Touch)
        {
            input.Release(_lastTouch);
            _pointer = PointerSource.None;
        }

        bool left = mouse.LeftButton == ButtonState.Pressed && windowActive;
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
        if (left && !_wasLeftDown && _pointer == PointerSource.None && inside)
        {
            input.Press(mousePos);
            _pointer = PointerSource.Mouse;
        }
        else if (!left && _pointer == PointerSource.Mouse)
        {
            input.Release(mousePos);
            _pointer = PointerSource.None;
        }
        _wasLeftDown = left;

        bool space = keys.IsKeyDown(Keys.Space);
        if (space && !_previousKeys.IsKeyDown(Keys.Space) && _pointer == PointerSource.None)
        {
            input.Press(mousePos);
            _pointer = PointerSource.Key;
        }
        else if (!space && _pointer == PointerSource.Key)
        {
            input.Release(mousePos);
            _pointer = PointerSource.None;
        }

        if (_pointer != PointerSource.Touch) input.Move(mousePos);
        if (Pressed(keys, Keys.Escape)) input.PressBack();
        if (Pressed(keys, Keys.F11)) _toggleFullScreen();
        _previousKeys = keys;
    }

    /// <summary>A press held when the window went to the background would otherwise never end.</summary>
    public void ReleaseHeld(InputState input)
    {
        if (_pointer == PointerSource.None) return;
        input.Release(input.PointerPosition);
        _pointer = PointerSource.None;
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);
}

using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>
/// Pointer and touch input of one engine. Hosts (window, headless script, bot) push presses and releases as
/// they happen; the frame loop latches them at the start of a frame, so a tap whose press and release fall in
/// the same frame is seen as both a down and an up in that frame. Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class InputState
{
    private bool _pendingDown, _pendingUp, _held;
    private Vector2 _pendingPosition;
    private readonly List<Touch> _touches = new(4);
    private Vector2 _lastPosition;
    private int _pendingKeyBack;
    private bool _pendingPause;

    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool BackPressedThisFrame { get; private set; }
    public bool PauseRequestedThisFrame { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>A press of the primary pointer (left button, first finger, Space).</summary>
    public void Press(Vector2 screenPosition)
    {
        _pendingDown = true;
        _held = true;
        _pendingPosition = screenPosition;
    }

    public void Release(Vector2 screenPosition)
    {
        if (!_held && !_pendingDown) return;
        _pendingUp = true;
        _held = false;
        _pendingPosition = screenPosition;
    }

    public void Move(Vector2 screenPosition) => _pendingPosition = screenPosition;

    /// <summary>The back key (Esc on a desktop).</summary>
    public void PressBack() => _pendingKeyBack++;

    /// <summary>The player asks for a pause without a back press: a controller's Start, or the window losing its focus.</summary>
    public void RequestPause() => _pendingPause = true;

    /// <summary>
    /// Hides this frame's pointer from everything that reads input after the caller (a full-screen overlay
    /// that has already handled the press). The physical press state is kept, so the next frames are latched as usual.
    /// </summary>
    public void ConsumeFrame()
    {
        ConsumePointer();
        BackPressedThisFrame = false;
        PauseRequestedThisFrame = false;
    }

    /// <summary>Hides this frame's pointer only (a button that took a whole tap in one frame); keys stay seen.</summary>
    public void ConsumePointer()
    {
        PointerDownThisFrame = false;
        PointerUpThisFrame = false;
        PointerHeld = false;
        _touches.Clear();
    }

    internal void Latch()
    {
        PointerDownThisFrame = _pendingDown;
        PointerUpThisFrame = _pendingUp;
        PointerHeld = _held;
        var previous = PointerPosition;
        PointerPosition = _pendingPosition;
        BackPressedThisFrame = _pendingKeyBack > 0;
        _pendingKeyBack = 0;
        PauseRequestedThisFrame = _pendingPause;
        _pendingPause = false;
        _pendingDown = false;
        _pendingUp = false;

        _touches.Clear();
        if (PointerDownThisFrame || PointerHeld || PointerUpThisFrame)
        {
            var phase = PointerDownThisFrame ? TouchPhase.Began
                : PointerUpThisFrame ? TouchPhase.Ended
                : PointerPosition != previous ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, PointerPosition, PointerPosition - previous, Time.unscaledDeltaTime, 1, phase));
        }
        _lastPosition = previous;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kivora.Desktop;

/// <summary>
/// Takes the window's input events from SDL's queue as SDL queues them, before MonoGame reads its polled state: a
/// press and a release that both come between two frames (a touchpad's tap) are two events here, where the polled
/// state shows neither. Events go to a <see cref="HostInputQueue"/> that the frame drains in order.
/// </summary>
public sealed unsafe class SdlEventWatch : IDisposable
{
    private const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint ControllerButtonDown = 0x651, ControllerButtonUp = 0x652, ControllerDeviceAdded = 0x653, ControllerDeviceRemoved = 0x654;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const byte WindowFocusLost = 13;

    /// <summary>SDL's id for mouse events it makes up from touches, and for touches made up from the mouse.</summary>
    private const uint TouchMouseId = uint.MaxValue;
    private const long MouseTouchId = -1;

    // One window per process: the callback reaches its queue through this field.
    private static HostInputQueue _queue;

    private SdlEventWatch(HostInputQueue queue) => _queue = queue;

    /// <summary>Starts watching; null, with a log line, when SDL refuses (the polled state is all there is then).</summary>
    public static SdlEventWatch Start(HostInputQueue queue)
    {
        try
        {
            var watch = new SdlEventWatch(queue);
            Sdl.AddEventWatch(&OnEvent, IntPtr.Zero);
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Kivora.Engine.Core.Log.Warn("no SDL event watch (" + e.Message + "): quick taps between two frames may be lost");
            return null;
        }
    }

    public void Dispose()
    {
        Sdl.DelEventWatch(&OnEvent, IntPtr.Zero);
        _queue = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var queue = _queue;
        if (queue == null || sdlEvent == IntPtr.Zero) return 0;
        try
        {
            if (Decode((byte*)sdlEvent, out var e)) queue.Add(e);
        }
        catch (Exception)
        {
            // Nothing may unwind into SDL: a bad event is dropped.
        }
        return 0;
    }

    /// <summary>Reads the fields of an SDL_Event (SDL 2's layout) that the game uses.</summary>
    internal static bool Decode(byte* ev, out HostInput e)
    {
        e = default;
        uint type = *(uint*)ev;
        switch (type)
        {
            case MouseButtonDown:
            case MouseButtonUp:
                if (*(uint*)(ev + 12) == TouchMouseId) return false;
                e = new HostInput(type == MouseButtonDown ? HostInputKind.MouseDown : HostInputKind.MouseUp, ev[16], *(int*)(ev + 20), *(int*)(ev + 24));
                return true;
            case MouseMotion:
                if (*(uint*)(ev + 12) == TouchMouseId) return false;
                e = new HostInput(HostInputKind.MouseMove, 0, *(int*)(ev + 20), *(int*)(ev + 24));
                return true;
            case FingerDown:
            case FingerUp:
            case FingerMotion:
                if (*(long*)(ev + 8) == MouseTouchId) return false;
                var kind = type == FingerDown ? HostInputKind.FingerDown : type == FingerUp ? HostInputKind.FingerUp : HostInputKind.FingerMove;
                e = new HostInput(kind, (int)*(long*)(ev + 16), *(float*)(ev + 24), *(float*)(ev + 28));
                return true;
            case KeyDown:
            case KeyUp:
                if (ev[13] != 0) return false; // auto-repeat
                e = new HostInput(type == KeyDown ? HostInputKind.KeyDown : HostInputKind.KeyUp, *(int*)(ev + 16));
                return true;
            case ControllerButtonDown:
            case ControllerButtonUp:
                e = new HostInput(type == ControllerButtonDown ? HostInputKind.ControllerDown : HostInputKind.ControllerUp, ev[12], Device: *(int*)(ev + 8));
                return true;
            case ControllerDeviceAdded:
            case ControllerDeviceRemoved:
                e = new HostInput(type == ControllerDeviceAdded ? HostInputKind.ControllerAdded : HostInputKind.ControllerRemoved, 0, Device: *(int*)(ev + 8));
                return true;
            case WindowEvent:
                if (ev[12] != WindowFocusLost) return false;
                e = new HostInput(HostInputKind.FocusLost, 0);
                return true;
            default:
                return false;
        }
    }
}

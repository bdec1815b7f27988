/*
 * Hand-built host events go through a HostInputQueue and a PointerInputMapper into the input of a
 * headless engine, and the tests check what each frame then sees. Frames queues a whole sequence
 * up front, alternates Feed and Step, and writes each frame's input flags as letters; the
 * Sequences table holds the events and the letters expected of them. Feed has to come before the
 * Step whose frame is to show its events. The other tests call Feed themselves to check positions
 * and the F11 callback, or use the queue alone to check merging and overflow.
 */
using Kivora.Desktop;
using Kivora.Engine.Core;
using Kivora.Tests.Core;
using Xunit;
using K = Kivora.Desktop.HostInputKind;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The window's input events, queued as SDL delivers them, reach the engine in order and once: each frame shows one
/// press and one release of the pointer, and what must not share a frame waits for the next one.
/// </summary>
public class PointerInputMapperTests
{
    /// <summary>
    /// Feed is given this size in every test here, and the positions expected below are worked out
    /// from it.
    /// </summary>
    private const int W = 450, H = 900;

    private static HostInput Mouse(K kind, float x = 100, float y = 200) => new(kind, PointerInputMapper.LeftMouseButton, x, y);
    /// <summary>
    /// The scancode goes in the same slot that holds the button for a mouse or controller event;
    /// the kind tells them apart.
    /// </summary>
    private static HostInput Key(K kind, int scancode) => new(kind, scancode);
    /// <summary>
    /// The device matters when a controller is removed: the case that pulls one out gives device 3
    /// to both the press and the removal, so that they belong together.
    /// </summary>
    private static HostInput Pad(K kind, int button, int device = 0) => new(kind, button, Device: device);

    /// <summary>Frames as letters: D down, U up, H held, B back, P pause; "-" nothing. One string per frame.</summary>
    private static List<string> Frames(IEnumerable<HostInput> events, int frames, Action<HostInputQueue> between = null)
    {
        var host = TestHost.Start(_ => { });
        var queue = new HostInputQueue();
        // Everything is queued before the first Feed, so whatever shows in a later frame was held
        // back by the mapper or is a hold that goes on.
        foreach (var e in events) queue.Add(e);
        var mapper = new PointerInputMapper(queue);
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            mapper.Feed(host.Engine.Input, W, H);
            host.Step();
            var input = host.Engine.Input;
            // The letters come in the fixed order D, U, H, B, P, and the expected strings must
            // keep to it: a press, a release and a pause request in one frame read "DUP". A press
            // already released within its frame has no H.
            string f = (input.PointerDownThisFrame ? "D" : "") + (input.PointerUpThisFrame ? "U" : "") + (input.PointerHeld ? "H" : "")
                + (input.BackPressedThisFrame ? "B" : "") + (input.PauseRequestedThisFrame ? "P" : "");
            seen.Add(f.Length == 0 ? "-" : f);
            between?.Invoke(queue);
        }
        return seen;
    }

    /// <summary>
    /// Each row is a name, the events and the letters of three frames. In the double click, the
    /// first press and release make frame 1 "DU"; the second press may not share that frame, so it
    /// and its release make frame 2 "DU", and frame 3 is "-". In the case of two sources, space
    /// goes down while the mouse holds and comes up after it, which still gives one press and one
    /// release: "DU - -".
    /// </summary>
    public static TheoryData<string, HostInput[], string> Sequences => new()
    {
        // A touchpad's tap: press and release between two frames are one frame's down and up.
        { "click between frames", new[] { Mouse(K.MouseDown), Mouse(K.MouseUp) }, "DU - -" },
        { "double click between frames: the second tap waits a frame", new[] { Mouse(K.MouseDown), Mouse(K.MouseUp), Mouse(K.MouseDown), Mouse(K.MouseUp) }, "DU DU -" },
        { "a press held over frames", new[] { Mouse(K.MouseDown) }, "DH H H" },
        { "right button is not the pointer", new[] { new HostInput(K.MouseDown, 3, 10, 10), new HostInput(K.MouseUp, 3, 10, 10) }, "- - -" },
        { "space presses like the mouse", new[] { Key(K.KeyDown, PointerInputMapper.ScancodeSpace), Key(K.KeyUp, PointerInputMapper.ScancodeSpace) }, "DU - -" },
        { "two Esc presses in one frame are two back presses", new[] { Key(K.KeyDown, PointerInputMapper.ScancodeEscape), Key(K.KeyUp, PointerInputMapper.ScancodeEscape), Key(K.KeyDown, PointerInputMapper.ScancodeEscape) }, "B B -" },
        { "a second source while the mouse holds adds no press", new[] { Mouse(K.MouseDown), Key(K.KeyDown, PointerInputMapper.ScancodeSpace), Mouse(K.MouseUp), Key(K.KeyUp, PointerInputMapper.ScancodeSpace) }, "DU - -" },
        { "a finger taps", new[] { new HostInput(K.FingerDown, 7, 0.5f, 0.5f), new HostInput(K.FingerUp, 7, 0.5f, 0.5f) }, "DU - -" },
        { "a second finger does not end the first one's press", new[] { new HostInput(K.FingerDown, 1, 0.5f, 0.5f), new HostInput(K.FingerDown, 2, 0.2f, 0.2f), new HostInput(K.FingerUp, 2, 0.2f, 0.2f) }, "DH H H" },
        // A game controller: any face button is the hold, Start pauses, Back is Esc.
        { "controller A taps", new[] { Pad(K.ControllerDown, PointerInputMapper.ButtonA), Pad(K.ControllerUp, PointerInputMapper.ButtonA) }, "DU - -" },
        { "face buttons together are one hold, up with the last one",
            new[] { Pad(K.ControllerDown, PointerInputMapper.ButtonX), Pad(K.ControllerDown, PointerInputMapper.ButtonY), Pad(K.ControllerUp, PointerInputMapper.ButtonX) }, "DH H H" },
        { "controller Start asks for a pause", new[] { Pad(K.ControllerDown, PointerInputMapper.ButtonStart), Pad(K.ControllerUp, PointerInputMapper.ButtonStart) }, "P - -" },
        { "controller Back is the back key", new[] { Pad(K.ControllerDown, PointerInputMapper.ButtonBack) }, "B - -" },
        { "a controller pulled out while held lets go", new[] { Pad(K.ControllerDown, PointerInputMapper.ButtonB, 3), Pad(K.ControllerRemoved, 0, 3) }, "DU - -" },
        { "losing focus lets go and asks for a pause", new[] { Mouse(K.MouseDown), new HostInput(K.FocusLost, 0) }, "DUP - -" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EventsReachTheEngineInOrderOnce(string name, HostInput[] events, string expected)
    {
        // Frames builds a new host, queue and mapper on each call, so the second call, made for
        // the message, replays the same events from a clean start.
        Assert.True(expected == string.Join(' ', Frames(events, 3)), name + ": " + string.Join(' ', Frames(events, 3)));
    }

    [Fact]
    public void PositionsAreWindowPixelsWithYUpAndFingersScaleToTheWindow()
    {
        var host = TestHost.Start(_ => { });
        var queue = new HostInputQueue();
        var mapper = new PointerInputMapper(queue);
        queue.Add(Mouse(K.MouseDown, 40, 100));
        mapper.Feed(host.Engine.Input, W, H);
        host.Step();
        // Events count y from the top and the engine from the bottom: 100 down in a window 900
        // high is 800 up.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(40, H - 100), host.Engine.Input.PointerPosition);

        queue.Add(Mouse(K.MouseUp, 40, 100));
        // The mouse must let go first, since a second source adds no press while another holds.
        // Two frames follow, so the finger's press gets through even if it has to wait behind the
        // release.
        queue.Add(new HostInput(K.FingerDown, 1, 0.25f, 0.75f));
        mapper.Feed(host.Engine.Input, W, H);
        host.Step();
        mapper.Feed(host.Engine.Input, W, H);
        host.Step();
        // Finger positions are fractions of the window: x is 0.25 of 450, or 112.5, and y is 0.75
        // from the top, which leaves 0.25 of 900, or 225, from the bottom.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(W * 0.25f, H * 0.25f), host.Engine.Input.PointerPosition);
    }

    [Fact]
    public void QuickF11PressesSwitchOncePerFrame()
    {
        var queue = new HostInputQueue();
        int switches = 0;
        var mapper = new PointerInputMapper(queue, () => switches++);
        // No Step is needed here, because the callback runs from Feed itself.
        var input = TestHost.Start(_ => { }).Engine.Input;
        for (int i = 0; i < 32; i++)
        {
            queue.Add(Key(K.KeyDown, PointerInputMapper.ScancodeF11));
            queue.Add(Key(K.KeyUp, PointerInputMapper.ScancodeF11));
        }
        mapper.Feed(input, W, H);
        Assert.Equal(1, switches);
        // One switch is done and 31 are waiting, so 40 more feeds leave some to spare; in those
        // the count must stay at 32 and the queue must end up empty.
        for (int frame = 0; frame < 40; frame++) mapper.Feed(input, W, H);
        Assert.Equal(32, switches);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void MovesCoalesceAndAFullQueueDropsAndCounts()
    {
        var queue = new HostInputQueue();
        // Each move takes the place of the one waiting before it, so a single event is left, at
        // the newest position, 999.
        for (int i = 0; i < 1000; i++) queue.Add(Mouse(K.MouseMove, i, i));
        Assert.Equal(1, queue.Count);
        Assert.True(queue.TryPeek(out var last) && last.X == 999);

        // The merged move still fills one place, so Capacity + 10 keys make Capacity + 11 events,
        // and 11 are dropped. Key events don't merge as moves do.
        for (int i = 0; i < HostInputQueue.Capacity + 10; i++) queue.Add(Key(i % 2 == 0 ? K.KeyDown : K.KeyUp, 4));
        Assert.Equal(HostInputQueue.Capacity, queue.Count);
        Assert.Equal(11, queue.Dropped);
    }
}

/*
 * Checks how touches are read and how they are made up: InputHelper.GetTouches against a stepped
 * host, and TouchCreator against the fields of the touch record. The first test needs a step after
 * each press or release before the input shows it; the second relies on log lines written when
 * TouchCreator is first used.
 */
using Kivora.Engine.Core;
using Kivora.Game.Gameplay;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class TouchInputTests
{
    [Fact]
    public void GetTouchesCopiesTheCurrentTouchesIntoANewList()
    {
        var host = TestHost.Start(_ => { });
        host.Step();
        Assert.Empty(InputHelper.GetTouches());

        host.Press(new Vector2(120, 340));
        host.Step();
        var first = InputHelper.GetTouches();
        var second = InputHelper.GetTouches();
        Assert.NotSame(first, second);
        var t = Assert.Single(first);
        Assert.Equal(new Vector2(120, 340), t.position);
        Assert.Equal(TouchPhase.Began, t.phase);
        first.Clear();
        Assert.Equal(1, Input.touchCount); // the caller's list is its own
        host.Release(new Vector2(120, 340));
        host.Step();
        // A released touch is still listed for one frame, as Ended, and is gone after the next
        // step.
        Assert.Equal(TouchPhase.Ended, Assert.Single(InputHelper.GetTouches()).phase);
        host.Step();
        Assert.Empty(InputHelper.GetTouches());
    }

    // The field table is built once per process, at the first use of the class: only this test touches it.
    [Fact]
    public void TouchCreatorWritesTheRecordsOwnFieldsAndHandsOutCopies()
    {
        // Capture has to start before the first TouchCreator exists, because building the table is
        // what logs the field names.
        using var log = new TestHost.LogCapture();
        var builder = new TouchCreator();
        var names = log.Lines.Where(l => l.Contains("name: ")).Select(l => l[(l.IndexOf("name: ", StringComparison.Ordinal) + 6)..]).ToList();
        foreach (var field in new[] { "m_FingerId", "m_Position", "m_RawPosition", "m_PositionDelta", "m_TimeDelta", "m_TapCount", "m_Phase" })
            Assert.Contains(field, names);
        Assert.Equal(names.Count, names.Distinct().Count());

        var blank = builder.Create();
        Assert.Equal(0, blank.fingerId);
        Assert.Equal(Vector2.Zero, blank.position);
        Assert.Equal(0, blank.tapCount);
        Assert.Equal(TouchPhase.Began, blank.phase);
        Assert.Equal(default, blank);

        builder.position = new Vector2(100, 200);
        var a = builder.Create();
        var b = builder.Create();
        Assert.Equal(a, b);
        // Changing the builder after Create must leave a and b at (100, 200), so each touch handed
        // out is a copy.
        builder.position = new Vector2(5, 6);
        Assert.Equal(new Vector2(100, 200), a.position);
        Assert.Equal(new Vector2(100, 200), b.position);
        Assert.Equal(new Vector2(5, 6), builder.position);

        builder.fingerId = 3;
        builder.rawPosition = new Vector2(7, 8);
        builder.deltaPosition = new Vector2(-1, 2);
        builder.deltaTime = 0.25f;
        builder.tapCount = 2;
        builder.phase = TouchPhase.Moved;
        var t = builder.Create();
        // The position was not set again, so (5, 6) from the step above must survive the other
        // setters.
        Assert.Equal((3, new Vector2(5, 6), new Vector2(7, 8), new Vector2(-1, 2), 0.25f, 2, TouchPhase.Moved),
            (t.fingerId, t.position, t.rawPosition, t.deltaPosition, t.deltaTime, t.tapCount, t.phase));
        Assert.Equal((3, 2, TouchPhase.Moved), (builder.fingerId, builder.tapCount, builder.phase));

        // A second creator that also writes a field must add no log line.
        int lines = log.Lines.Count;
        new TouchCreator().tapCount = 1;
        Assert.Equal(lines, log.Lines.Count); // the table is not built again
    }
}

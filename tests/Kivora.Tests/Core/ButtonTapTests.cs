using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

/// <summary>
/// A button that a tap starts (the run's start button) must keep that tap to itself, also when its press and
/// release fall in one frame: what the click switches on reads the pointer in the same frame.
/// </summary>
public class ButtonTapTests
{
    private sealed class PressWatcher : Behaviour
    {
        public int PressesSeen;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) PressesSeen++;
        }
    }

    [Theory]
    [InlineData(true)]   // press and release between two frames (a touchpad's tap-to-click)
    [InlineData(false)]  // press in one frame, release in the next
    public void WhatAClickSwitchesOnSeesNoPressOfThatTap(bool sameFrame)
    {
        PressWatcher watcher = null;
        var host = TestHost.Start(scene =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            root.AddComponent<Canvas>();
            var go = new GameObject("Start");
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 200f);
            go.AddComponent<Image>();
            var run = new GameObject("Run");
            watcher = run.AddComponent<PressWatcher>();
            run.SetActive(false);
            go.AddComponent<Button>().AddListener(() => run.SetActive(true));
        });
        var centre = host.ScreenCentre;
        host.Press(centre);
        if (!sameFrame) host.Step();
        host.Release(centre);
        host.Step(3);

        Assert.True(watcher.GameObject.ActiveSelf, "the button was not clicked");
        Assert.Equal(0, watcher.PressesSeen);
    }
}

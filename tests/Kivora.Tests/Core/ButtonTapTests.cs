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

    /// <summary>
    /// Which of two full-screen buttons a press at the centre reaches: the higher canvas, else the one that comes
    /// first in the hierarchy, whatever order they were made in; an inactive canvas takes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "first")]
    [InlineData(0, 1, false, "second")]
    [InlineData(0, 0, true, "second")]
    public void APressReachesTheTopCanvasThenTheFirstInTheHierarchy(int firstOrder, int secondOrder, bool firstInactive, string expected)
    {
        var host = TestHost.Start(_ => { });
        var clicked = new List<string>();
        var second = MakeCanvas("second", secondOrder, clicked);
        var first = MakeCanvas("first", firstOrder, clicked);
        // The second canvas was made first; moved to the end of the scene's roots, it comes after the first.
        second.Transform.SetParent(first.Transform, false);
        second.Transform.SetParent(null, false);
        if (firstInactive) first.SetActive(false);
        host.Step();

        var centre = host.ScreenCentre;
        host.Press(centre);
        host.Step();
        host.Release(centre);
        host.Step();
        Assert.Equal(new[] { expected }, clicked);
    }

    private static GameObject MakeCanvas(string name, int order, List<string> clicked)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        root.AddComponent<Canvas>().sortingOrder = order;
        var go = new GameObject(name + "Button");
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        go.AddComponent<Image>();
        go.AddComponent<Button>().AddListener(() => clicked.Add(name));
        return root;
    }
}

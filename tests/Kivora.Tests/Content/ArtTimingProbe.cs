/*
 * Measures how long the art takes to make and prints the figures to the test output. It asserts
 * nothing, so it fails only if some call throws. The work goes from whole library builds to single
 * canvas fills, then to the art of single characters, and last to totals per kind of art. One
 * stopwatch serves all of it, so a reading must be taken before the next Restart clears it.
 */
using System.Diagnostics;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;
using Xunit;
using Xunit.Abstractions;

namespace Kivora.Tests.Content;

public class ArtTimingProbe
{
    private readonly ITestOutputHelper _out;
    public ArtTimingProbe(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Probe()
    {
        // Baselines for the collection counts. Both build lines subtract the same ones, so the
        // second line's counts include the first build's collections.
        int g0 = GC.CollectionCount(0), g2 = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        var first = ArtLibrary.Build();
        _out.WriteLine($"first parallel build {sw.Elapsed.TotalMilliseconds:0} ms gc0 {GC.CollectionCount(0) - g0} gc2 {GC.CollectionCount(2) - g2} alloc {GC.GetTotalAllocatedBytes() / 1e6:0} MB");
        sw.Restart();
        var second = ArtLibrary.Build();
        _out.WriteLine($"second parallel build {sw.Elapsed.TotalMilliseconds:0} ms gc0 {GC.CollectionCount(0) - g0} gc2 {GC.CollectionCount(2) - g2}");
        var c = new Canvas2D(72, 80);
        var egg = new EggShape(36, 44, 29, 36, 28);
        // The first round also pays for compiling the code on first use, so the second is the
        // better guide. Milliseconds * 1000 / 2000 gives microseconds per call: 50 ms for the loop
        // prints 25.0.
        for (int k = 0; k < 2; k++)
        {
            sw.Restart();
            for (int i = 0; i < 2000; i++) c.Fill(egg, Color.Red);
            _out.WriteLine($"egg solid fill {sw.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} us");
            sw.Restart();
            for (int i = 0; i < 2000; i++) c.Fill(egg, Paint.Vertical(0, 80, Color.Red, Color.Blue));
            _out.WriteLine($"egg gradient fill {sw.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} us");
            sw.Restart();
            for (int i = 0; i < 2000; i++) c.Fill(egg.Minus(egg.Shift(-5f, -6f)), Color.Red, 0f, BlendMode.Normal, 0.35f);
            _out.WriteLine($"egg crescent {sw.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} us");
            sw.Restart();
            for (int i = 0; i < 2000; i++) _ = c.ToTexture("x");
            _out.WriteLine($"to texture {sw.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} us");
        }
        {
            var egg2 = new EggShape(36, 44, 29, 36, 28);
            // Runs the action 200 times untimed to warm it up, then times 2000 runs. It restarts
            // the shared stopwatch, so it must not be called inside another measurement.
            void T(string n, Action a) { for (int i = 0; i < 200; i++) a(); sw.Restart(); for (int i = 0; i < 2000; i++) a(); _out.WriteLine($"{n} {sw.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} us"); }
            T("outline", () => c.Fill(egg2.Grow(2.6f), Color.Black));
            T("gradient", () => c.Fill(egg2, Paint.Vertical(8, 72, Color.White, Color.Red)));
            T("crescent", () => c.Fill(egg2.Minus(egg2.Shift(-5f, -6f)), Color.Blue, 0f, BlendMode.Normal, 0.35f));
            T("highlight", () => c.Fill(new EllipseShape(25, 28, 5.5f, 10f, 22f), Color.White, 2f, BlendMode.Normal, 0.7f));
            T("spot", () => c.Fill(new CircleShape(30, 30, 6f).And(egg2), Color.Blue));
            // Builds 100 numbers, taken as x, y pairs: even places step by 0.8 and odd ones
            // alternate between 42 and 46, so the list opens 0, 42, 1.6, 46. That makes a zigzag,
            // clipped to the egg. Building the array is part of the measured time.
            T("wave", () => c.Fill(new PolygonShape(new float[100].Select((v, i) => i % 2 == 0 ? i * 0.8f : 40f + (i % 4) * 2f).ToArray()).And(egg2), Color.Blue));
            T("totexture", () => c.ToTexture("x"));
            T("canvas", () => { using var cc = new Canvas2D(72, 80); });
        }
        // Untimed rounds first, so that the first pattern in the list is not charged for start-up
        // costs.
        for (int k = 0; k < 3; k++) foreach (var l in CharacterLook.All) _ = new EggArt(l);
        var line = "";
        // Five runs per character are averaged, in milliseconds, and labelled by pattern, which
        // shows the costly ones side by side.
        foreach (var l in CharacterLook.All) { sw.Restart(); for (int k = 0; k < 5; k++) _ = new EggArt(l); line += $"{l.EggPattern}:{sw.Elapsed.TotalMilliseconds / 5:0.00} "; }
        _out.WriteLine(line);
        line = "";
        foreach (var l in CharacterLook.All) { sw.Restart(); for (int k = 0; k < 5; k++) _ = new BirdArt(l); line += $"{l.Feature}:{sw.Elapsed.TotalMilliseconds / 5:0.00} "; }
        _out.WriteLine(line);
        for (int run = 0; run < 3; run++)
        {
            sw.Restart();
            foreach (var l in CharacterLook.All) _ = new BirdArt(l);
            // Reading Elapsed into a variable before Restart keeps the stages apart, and printing
            // waits until the end so that output is not timed.
            double birds = sw.Elapsed.TotalMilliseconds; sw.Restart();
            foreach (var l in CharacterLook.All) _ = new EggArt(l);
            double eggs = sw.Elapsed.TotalMilliseconds; sw.Restart();
            foreach (var t in ThemePalette.All) _ = new BlockArt(t);
            double blocks = sw.Elapsed.TotalMilliseconds; sw.Restart();
            _ = new PropArt();
            double props = sw.Elapsed.TotalMilliseconds; sw.Restart();
            _ = new UiArt();
            double ui = sw.Elapsed.TotalMilliseconds; sw.Restart();
            var lib = ArtLibrary.Build();
            double all = sw.Elapsed.TotalMilliseconds;
            _out.WriteLine($"run {run}: birds {birds:0} eggs {eggs:0} blocks {blocks:0} props {props:0} ui {ui:0} | parallel library {all:0}");
        }
    }
}

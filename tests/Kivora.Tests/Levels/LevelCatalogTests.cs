/*
 * Checks how a catalogue is loaded from a folder of numbered text files, and what it puts in place
 * of files that are absent or cannot be used. Each test works in its own folder under the temp
 * path, which the constructor creates and Dispose deletes. The constructor also hooks the static
 * log event, so whatever Load reports lands in _log for the assertions.
 */
using Kivora.Engine.Core;
using Kivora.Game.Levels.Grid;
using Xunit;

namespace Kivora.Tests.Levels;

public sealed class LevelCatalogTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kivora-levels-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public LevelCatalogTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "segments"));
        Directory.CreateDirectory(Path.Combine(_root, "handmade"));
        // The event is static and outlives this instance, so Dispose must remove the same handler;
        // otherwise lines from later tests would still reach this list.
        Log.LineWritten += _log.Add;
    }

    public void Dispose()
    {
        Log.LineWritten -= _log.Add;
        Directory.Delete(_root, true);
    }

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_root, file), text);

    [Fact]
    public void LoadsInIndexOrderAndStandsInForMissingOrBrokenFiles()
    {
        Write("segments/00.txt", "landwidth: 8\n\n........\nGGGGGGGG\n");
        Write("segments/02.txt", "landwidth: 9\n\n....Q....\nGGGGGGGGG\n");
        Write("segments/70.txt", "landwidth: 12\n\n..B.........\nGGGGGGGGGGGG\n");
        Write("segments/notes.txt", "not a segment");
        Write("handmade/01.txt", "landwidth: 20\n\n...........h........\nGGGGGGGGGGGGGGGGGGGG\n");
        Write("handmade/02.txt", "landwidth: 20\n\n....................\nGGGGGGGGGGGGGGGGGGGG\n");

        LevelCatalog catalog = LevelCatalog.Load(_root);

        Assert.Equal(71, catalog.Segments.Count);
        Assert.Equal(8f, catalog.Segments[0].LandWidth);
        Assert.False(catalog.Segments[0].IsStandIn);
        Assert.True(catalog.Segments[1].IsStandIn);  // missing
        Assert.True(catalog.Segments[2].IsStandIn);  // broken
        Assert.Equal(12f, catalog.Segment(70).LandWidth);
        Assert.Null(catalog.Segment(71));
        Assert.Equal("segments/02.txt", catalog.Segments[2].Name);

        Assert.Equal(2, catalog.HandMade.Count);
        // Eleven dots come before the 'h', so the home is at x = 11, the left edge of its column
        // and not the centre.
        Assert.Equal(11f, catalog.HandMadeLevel(1).HomePos.X);
        Assert.True(catalog.HandMadeLevel(2).IsStandIn); // no home marker
        Assert.True(catalog.HandMadeLevel(2).HasHome);
        Assert.Null(catalog.HandMadeLevel(3));

        Assert.True(catalog.StartLand.IsStandIn);
        Assert.Equal(6f, catalog.StartLand.LandWidth);

        Assert.Contains(catalog.Problems, p => p.Contains("unknown tile 'Q' at column 5, row 1 of segments/02.txt"));
        Assert.Contains(_log, l => l.Contains("segments/01.txt is missing"));
        Assert.Contains(_log, l => l.Contains("notes.txt is not named by a number"));
        Assert.Contains(_log, l => l.Contains("handmade/02.txt has no home marker"));
        Assert.Equal(catalog.Problems.Count, _log.Count);
    }

    [Fact]
    public void AMissingFolderGivesFlatGroundForEveryIndex()
    {
        LevelCatalog catalog = LevelCatalog.Load(Path.Combine(_root, "nowhere"));

        Assert.Equal(LevelCatalog.MinSegments, catalog.Segments.Count);
        Assert.All(catalog.Segments, s => Assert.True(s.IsStandIn));
        Assert.Empty(catalog.HandMade);
        Assert.NotEmpty(_log);
    }
}

using System.Text.Json;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// The window's size, position and full-screen state, kept between launches in a small file of the data folder of
/// its own (never among the saved progress). Size and position are the windowed ones, also while in full screen,
/// so that leaving full screen returns to them. A missing or unreadable file is no placement; a broken one is logged.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool FullScreen)
{
    public const string FileName = "window.json";

    private const int MinSize = 64, MaxSize = 8192, MaxOffset = 65536;

    public bool IsSane => Width is >= MinSize and <= MaxSize && Height is >= MinSize and <= MaxSize
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;

    /// <summary>The placement saved in the folder, or null.</summary>
    public static WindowPlacement Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var p = new WindowPlacement(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("full_screen").GetBoolean());
            if (p.IsSane) return p;
            Log.Warn("window placement in " + path + " is out of range; the window opens at its default size");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warn("window placement in " + path + " not read (" + e.Message + "); the window opens at its default size");
        }
        return null;
    }

    /// <summary>Writes the placement through a temporary file, so that a crash never leaves half a file.</summary>
    public void Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string temp = path + ".tmp";
        try
        {
            using (var stream = File.Create(temp))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteBoolean("full_screen", FullScreen);
                w.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("window placement not saved to " + path + ": " + e.Message);
        }
    }
}

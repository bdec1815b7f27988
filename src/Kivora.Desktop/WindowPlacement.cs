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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("window placement in " + path + " not read (" + e.Message + "); the window opens at its default size");
            return null;
        }
        // The file as this game writes it is read by hand: the JSON library's first use would hold the window's
        // opening by tens of milliseconds. Anything else takes the library's path and its messages.
        var quick = ReadPlain(bytes);
        return quick != null && quick.IsSane ? quick : Parse(bytes, path);
    }

    // Apart from Load, so that compiling Load does not load the JSON library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WindowPlacement Parse(byte[] bytes, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var p = new WindowPlacement(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("full_screen").GetBoolean());
            if (p.IsSane) return p;
            Log.Warn("window placement in " + path + " is out of range; the window opens at its default size");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warn("window placement in " + path + " not read (" + e.Message + "); the window opens at its default size");
        }
        return null;
    }

    /// <summary>
    /// A flat object of the five fields with integer and true/false values, in any order, as <see cref="Save"/>
    /// writes it; null for anything else (strings, escapes, nesting, a field missing or twice, trailing text).
    /// </summary>
    private static WindowPlacement ReadPlain(ReadOnlySpan<byte> json)
    {
        int at = 0;
        int? width = null, height = null, x = null, y = null;
        bool? fullScreen = null;
        if (!Expect(json, ref at, (byte)'{')) return null;
        while (true)
        {
            SkipSpace(json, ref at);
            if (at >= json.Length || json[at] != (byte)'"') return null;
            int nameEnd = json[(at + 1)..].IndexOf((byte)'"');
            if (nameEnd < 0) return null;
            var name = json.Slice(at + 1, nameEnd);
            at += nameEnd + 2;
            if (!Expect(json, ref at, (byte)':')) return null;
            SkipSpace(json, ref at);
            if (name.SequenceEqual("full_screen"u8))
            {
                if (fullScreen != null) return null;
                var word = json[at..];
                if (!word.StartsWith("true"u8) && !word.StartsWith("false"u8)) return null;
                fullScreen = word[0] == (byte)'t';
                at += fullScreen.Value ? 4 : 5;
            }
            else
            {
                int start = at;
                if (at < json.Length && json[at] == (byte)'-') at++;
                while (at < json.Length && json[at] >= (byte)'0' && json[at] <= (byte)'9') at++;
                if (!System.Buffers.Text.Utf8Parser.TryParse(json[start..at], out int value, out int used) || used != at - start) return null;
                ref int? field = ref width;
                if (name.SequenceEqual("height"u8)) field = ref height;
                else if (name.SequenceEqual("x"u8)) field = ref x;
                else if (name.SequenceEqual("y"u8)) field = ref y;
                else if (!name.SequenceEqual("width"u8)) return null;
                if (field != null) return null;
                field = value;
            }
            SkipSpace(json, ref at);
            if (at >= json.Length) return null;
            if (json[at] == (byte)',') { at++; continue; }
            if (json[at] != (byte)'}') return null;
            at++;
            SkipSpace(json, ref at);
            if (at != json.Length || width == null || height == null || x == null || y == null || fullScreen == null) return null;
            return new WindowPlacement(width.Value, height.Value, x.Value, y.Value, fullScreen.Value);
        }
    }

    private static bool Expect(ReadOnlySpan<byte> json, ref int at, byte what)
    {
        SkipSpace(json, ref at);
        if (at >= json.Length || json[at] != what) return false;
        at++;
        return true;
    }

    private static void SkipSpace(ReadOnlySpan<byte> json, ref int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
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

using System.Globalization;
using System.Text;
using System.Text.Json;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;

namespace Kivora.Desktop;

/// <summary>
/// The JSON summary written at exit with --report. Field names are read by our checks: keep them. Whatever the store
/// holds, the report is written: a number JSON cannot hold (NaN, an infinity) is written as its text, and text
/// that is not valid Unicode with its broken characters replaced.
/// </summary>
public static class RunReport
{
    /// <param name="firstFrameMs">Window runs: process start to the first presented frame (written when above 0).</param>
    /// <param name="extra">More figures of the run (frame times), written after the counters.</param>
    /// <param name="series">Named lists of figures (memory per quarter of a headless run), or null.</param>
    public static void Write(string path, GameEngine engine, double wallMs, IReadOnlyDictionary<string, long> counters, double firstFrameMs = 0,
        IEnumerable<KeyValuePair<string, double>> extra = null, IReadOnlyDictionary<string, double[]> series = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("version", AppVersion.Text);
            w.WriteNumber("frames", engine.Clock.FrameCount);
            WriteNumber(w, "simulated_seconds", Math.Round(engine.Clock.RealTime, 3));
            WriteNumber(w, "wall_ms", Math.Round(wallMs, 1));
            w.WriteNumber("exceptions", engine.ExceptionCount);
            if (firstFrameMs > 0) WriteNumber(w, "first_frame_ms", Math.Round(firstFrameMs, 1));
            // The process's collections by generation (a collection of generation 2 counts in all three) and their pauses.
            w.WriteNumber("collections_gen0", GC.CollectionCount(0));
            w.WriteNumber("collections_gen1", GC.CollectionCount(1));
            w.WriteNumber("collections_gen2", GC.CollectionCount(2));
            w.WriteNumber("collection_pause_ms", Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1));
            w.WriteNumber("peak_working_set_mb", Math.Round(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1));
            // What the managed heap takes of that at the end, to tell it from the native side (GL driver, runtime, code).
            var gc = GC.GetGCMemoryInfo();
            w.WriteNumber("managed_heap_mb", Math.Round(gc.HeapSizeBytes / (1024.0 * 1024.0), 1));
            w.WriteNumber("gc_committed_mb", Math.Round(gc.TotalCommittedBytes / (1024.0 * 1024.0), 1));
            w.WriteNumber("gc_collections", GC.CollectionCount(0));
            if (counters != null)
                foreach (var kv in counters) w.WriteNumber(kv.Key, kv.Value);
            if (extra != null)
                foreach (var kv in extra) WriteNumber(w, kv.Key, kv.Value);
            if (series != null)
            {
                foreach (var kv in series)
                {
                    w.WriteStartArray(kv.Key);
                    foreach (double v in kv.Value)
                    {
                        if (double.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 2));
                        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
                    }
                    w.WriteEndArray();
                }
            }

            w.WriteStartObject("keys");
            var store = PlayerPrefs.Store;
            foreach (var key in store.Keys())
            {
                if (!key.StartsWith(ProgressKeys.NamePrefix, StringComparison.Ordinal)) continue;
                if (store.TryGetKind(key, out var kind))
                {
                    switch (kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber(Valid(key), store.GetInt(key)); break;
                        case PreferenceKind.Float: WriteNumber(w, Valid(key), store.GetFloat(key)); break;
                        default: w.WriteString(Valid(key), Valid(store.GetString(key))); break;
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, stream.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not write the report to " + path + ": " + e.Message);
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    // A lone surrogate, which the store keeps in memory as it was set, would make the JSON writer throw.
    private static string Valid(string text) => text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)) : text;
}

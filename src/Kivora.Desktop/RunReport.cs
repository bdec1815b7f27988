using System.Globalization;
using System.Text;
using System.Text.Json;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Desktop;

/// <summary>The JSON summary written at exit with --report. Field names are read by our checks: keep them.</summary>
public static class RunReport
{
    /// <summary><paramref name="series"/>: named lists of figures (memory per quarter of a headless run), or null.</summary>
    public static void Write(string path, GameEngine engine, double wallMs, IReadOnlyDictionary<string, long> counters,
        IReadOnlyDictionary<string, double[]> series = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", engine.Clock.FrameCount);
            w.WriteNumber("simulated_seconds", Math.Round(engine.Clock.RealTime, 3));
            w.WriteNumber("wall_ms", Math.Round(wallMs, 1));
            w.WriteNumber("exceptions", engine.ExceptionCount);
            if (counters != null)
                foreach (var kv in counters) w.WriteNumber(kv.Key, kv.Value);
            if (series != null)
                foreach (var kv in series)
                {
                    w.WriteStartArray(kv.Key);
                    foreach (double v in kv.Value) w.WriteNumberValue(Math.Round(v, 2));
                    w.WriteEndArray();
                }
            w.WriteStartObject("keys");
            var store = PlayerPrefs.Store;
            foreach (var key in store.Keys())
            {
                if (!key.StartsWith("kivora_", StringComparison.Ordinal)) continue;
                if (store.TryGetKind(key, out var kind))
                {
                    switch (kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber(key, store.GetInt(key)); break;
                        case PreferenceKind.Float: w.WriteNumber(key, store.GetFloat(key)); break;
                        default: w.WriteString(key, store.GetString(key)); break;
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
}

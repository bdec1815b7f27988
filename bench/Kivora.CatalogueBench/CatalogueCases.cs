/*
 * Compares the game's memory, frame times and open files under several catalogues with a run that
 * has none. For each case Measure starts a CatalogueServer, Serve sets its routes and returns the
 * address to use, and Child starts this same program with the argument play and reads the figures
 * from its output. The server has to answer for as long as the child runs, so its using scope
 * spans the whole of Measure. Print takes the first row as the baseline, so RunAll and RunOne both
 * put no-catalogue first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivora.Engine.Rendering;
using Kivora.Serving;
using Microsoft.Xna.Framework;

namespace Kivora.CatalogueBench;

/// <summary>
/// The catalogues measured, each served by the catalogue server from this process while the game runs in a child
/// process (so the server's own memory is not the game's), and the table of their figures beside a run without any.
/// </summary>
public static class CatalogueCases
{
    /// <summary>
    /// 1,048,576 bytes. Catalogue throws above it, and the padded cases aim 64 bytes below it.
    /// </summary>
    private const int CatalogueCap = 1 << 20;

    /// <summary>
    /// The order is the order of the table, and the first must stay no-catalogue. Serve has no case
    /// of its own for the last name, which lands in its default branch; a new name needs a case
    /// there or it is served the same way.
    /// </summary>
    public static readonly string[] Names =
    {
        "no-catalogue", "sample", "20-icons-2048px", "13000-records-1MiB", "15000-records-icons-fail", "300-icons-never-answer", "answer-after-12s",
    };

    public static int RunAll(double seconds)
    {
        var rows = new List<(string Name, Dictionary<string, double> Figures)>();
        foreach (var name in Names) rows.Add((name, Measure(name, seconds)));
        Print(rows);
        return 0;
    }

    public static int RunOne(string name, double seconds)
    {
        if (Array.IndexOf(Names, name) < 0)
        {
            Console.Error.WriteLine("cases: " + string.Join(", ", Names));
            return 2;
        }
        Print(new List<(string, Dictionary<string, double>)> { ("no-catalogue", Measure("no-catalogue", seconds)), (name, Measure(name, seconds)) });
        return 0;
    }

    private static Dictionary<string, double> Measure(string name, double seconds)
    {
        using var server = CatalogueServer.Start(name == "sample" ? SampleFolder() : null, 0);
        string url = Serve(server, name);
        var figures = Child(url, seconds);
        figures["requests"] = server.RequestsServed;
        return figures;
    }

    private static string SampleFolder()
    {
        // Climbs from the program's folder until a parent holds content/catalogue, and ends with
        // null past the root. Where the base directory ends in a separator, the first step up only
        // strips that.
        string dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "catalogue"))) dir = Path.GetDirectoryName(dir);
        return dir == null ? null : Path.Combine(dir, "content", "catalogue");
    }

    private static string Serve(CatalogueServer server, string name)
    {
        switch (name)
        {
            case "no-catalogue":
                // Nothing normally listens on port 1, so the connection is refused at once instead
                // of waiting for an answer.
                return "http://127.0.0.1:1/catalogue.txt";
            case "sample":
                return server.CatalogueAddress;
            case "20-icons-2048px":
                // The query gives each record an icon address of its own, while the single route
                // /i answers for them all.
                Records(server, 20, 0, i => server.Url("/i?" + i));
                server.Route("/i", ServedReply.Bytes(Png(2048)));
                return server.CatalogueAddress;
            case "13000-records-1MiB":
                Records(server, 13000, CatalogueCap - 64, i => server.Url("/i?" + i));
                server.Route("/i", ServedReply.Bytes(Png(256)));
                return server.CatalogueAddress;
            case "15000-records-icons-fail":
                Records(server, 15000, CatalogueCap - 64, i => server.Url("/i?" + i));
                server.Route("/i", ServedReply.Error(500));
                return server.CatalogueAddress;
            case "300-icons-never-answer":
                Records(server, 300, 0, i => server.Url("/i?" + i));
                server.Route("/i", ServedReply.Never());
                return server.CatalogueAddress;
            default:
                // Only three records, but the reply is held for 12 seconds, so a shorter run ends
                // before the catalogue arrives.
                server.Route("/catalogue.txt", new ServedReply { Body = Catalogue(3, 0, i => server.Url("/i?" + i)), DelayMs = 12000 });
                server.Route("/i", ServedReply.Bytes(Png(256)));
                return server.CatalogueAddress;
        }
    }

    private static void Records(CatalogueServer server, int count, int padTo, Func<int, string> icon) =>
        server.Route("/catalogue.txt", ServedReply.Bytes(Catalogue(count, padTo, icon), "text/plain; charset=utf-8"));

    /// <summary>A header and <paramref name="count"/> records; with <paramref name="padTo"/> the header grows to that size.</summary>
    private static byte[] Catalogue(int count, int padTo, Func<int, string> icon)
    {
        var body = new StringBuilder();
        // Records follow each other with no line break: the d that ends one is directly followed
        // by the asterisk that starts the next.
        for (int i = 0; i < count; i++)
            body.Append("*,K").Append(i).Append(",G").Append(i).Append(",https://e.co/,p,60,").Append(icon(i)).Append(",d");
        string header = "Kivora bench catalogue";
        // The text is all ASCII, so characters and bytes count alike: a body of 600,000 bytes with
        // padTo 1,048,512 gives a header of 448,512 characters. When the body leaves no room, the
        // header keeps its own length and the check below decides.
        if (padTo > 0) header = header.PadRight(Math.Max(header.Length, padTo - Encoding.UTF8.GetByteCount(body.ToString())), '.');
        var bytes = Encoding.UTF8.GetBytes(header + body);
        if (bytes.Length > CatalogueCap) throw new InvalidOperationException(count + " records do not fit the catalogue cap: " + bytes.Length + " bytes");
        return bytes;
    }

    /// <summary>A square icon: a flat card with a disc, small on the wire whatever its side.</summary>
    private static byte[] Png(int side)
    {
        var t = new Texture(side, side, "bench-icon");
        // For side 256 the disc has radius 89.6 around (128, 128). Flat colours compress well, yet
        // a side of 2048 still decodes to 4,194,304 pixels.
        float r = side * 0.35f, c = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++) t.Pixels[y * side + x] = (x - c) * (x - c) + (y - c) * (y - c) < r * r ? new Color(255, 170, 0) : new Color(40, 90, 200);
        }
        using var ms = new MemoryStream();
        PngWriter.Write(t, ms);
        return ms.ToArray();
    }

    private static Dictionary<string, double> Child(string url, double seconds)
    {
        // The game runs under the usual desktop limit of 1,024 open files, where hanging icons once ran out of them.
        var self = Environment.ProcessPath;
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // The first argument after the script becomes $0, here the program's path, and the rest
        // become $@. The limit survives exec, which replaces the shell, so the exit code read
        // later is the game's own.
        psi.ArgumentList.Add("ulimit -n 1024 && exec \"$0\" \"$@\"");
        psi.ArgumentList.Add(self);
        // Under the dotnet host the process path is the host itself, which needs the assembly's
        // path before the program's arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(CatalogueCases).Assembly.Location);
        psi.ArgumentList.Add("play");
        psi.ArgumentList.Add(url);
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi);
        // Read alongside standard output: if the child filled the error pipe while this side
        // waited on the other, both would hang.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var figures = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            // Only the line that starts with frames= is parsed, so other output is ignored.
            // PacedGame must keep that field first and put no spaces inside a pair:
            // longest_frame_ms=18.4 becomes that key with 18.4.
            if (!line.StartsWith("frames=", StringComparison.Ordinal)) continue;
            foreach (var pair in line.Trim().Split(' '))
            {
                int eq = pair.IndexOf('=');
                figures[pair[..eq]] = double.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture);
            }
        }
        // A child that fails before printing its figures stops the whole bench, with its output in
        // the message. A failing exit code after the figures is only recorded.
        if (figures.Count == 0) throw new InvalidOperationException("the game run gave no figures (exit " + p.ExitCode + "):\n" + output + stderr.Result);
        figures["exit"] = p.ExitCode;
        return figures;
    }

    private static void Print(List<(string Name, Dictionary<string, double> Figures)> rows)
    {
        double basePeak = rows[0].Figures["peak_working_set_mb"];
        Console.WriteLine("| catalogue | records / icons | peak working set | over the run without one | heap after a full collection | longest frame | frames over 20 ms | open files (most) | exceptions |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, f) in rows)
        {
            // The keys must match the names PacedGame prints, since a missing one throws. The
            // difference carries its sign: 212.5 against a baseline of 200.2 prints +12.3, and an
            // equal peak prints 0.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {f["records"]} / {f["icons"]} | {f["peak_working_set_mb"]} MB | {f["peak_working_set_mb"] - basePeak:+0.0;-0.0;0} MB | {f["heap_after_collection_mb"]} MB | {f["longest_frame_ms"]} ms | {f["frames_over_20_ms"]} | {f["open_files"]} ({f["most_open_files"]}) | {f["exceptions"]} |"));
        }
    }
}

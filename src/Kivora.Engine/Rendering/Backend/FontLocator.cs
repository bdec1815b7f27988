using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
using Kivora.Engine.Core;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>Finds a bold sans TrueType font on the system: fontconfig first, then the usual folders.</summary>
public static class FontLocator
{
    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private static volatile Task<string> _prepared;

    /// <summary>
    /// Starts the search on a worker thread (asking fontconfig starts a process), then opens the font found there too;
    /// <see cref="Find"/> takes the answer.
    /// </summary>
    public static void Prepare() => _prepared ??= Task.Run(() =>
    {
        string path = Search();
        FontRenderer.Prepare(path);
        return path;
    });

    /// <summary>A path to a .ttf file, or null when none is found (the caller then uses the pixel font).</summary>
    public static string Find() => _prepared != null ? _prepared.GetAwaiter().GetResult() : Search();

    private static string Search()
    {
        string viaFontconfig = AskFontconfig();
        if (IsUsable(viaFontconfig)) return viaFontconfig;
        foreach (var path in KnownPaths)
            if (IsUsable(path)) return path;
        return null;
    }

    private static bool IsUsable(string path) =>
        !string.IsNullOrEmpty(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path);

    private static string AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(info);
            if (p == null) return null;
            // Its one line fits in the pipe, so it is read once the process is done.
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return ReadAll(p.StandardOutput).Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("fc-match not available (" + e.Message + "); looking in the usual font folders");
            return null;
        }
    }

    /// <summary>
    /// The rest of a process's output. On Unix a pipe's own stream reads through a socket, which loads the sockets
    /// library and starts its event thread for the whole run; the pipe's handle read as a file does neither.
    /// </summary>
    private static string ReadAll(StreamReader output)
    {
        if (OperatingSystem.IsWindows() || output.BaseStream is not PipeStream pipe) return output.ReadToEnd();
        using var file = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, 1);
        using var reader = new StreamReader(file, output.CurrentEncoding);
        return reader.ReadToEnd();
    }
}

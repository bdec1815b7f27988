using System.Security.Cryptography;
using System.Text;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Promo;

/// <summary>
/// The last good house-ads catalogue and its icons, kept in the data folder (`house-ads/`) so that a launch without a
/// network still shows house ads, and so that the next download can be a conditional request. The catalogue file
/// starts with one line of the validators its server sent; icons are saved as the PNG of the shrunk picture, named by
/// a hash of their address, never by anything the catalogue says. The folder is capped in size; a file that cannot
/// be read or written is logged and passed over.
/// </summary>
public sealed class SavedHouseAds
{
    public const string FolderName = "house-ads";
    private const string CatalogueFile = "catalogue.txt";
    private const string ValidatorsMark = "validators:";

    /// <summary>The saved catalogue is at most the download's own cap, plus its line of validators.</summary>
    public const int MaxCatalogueBytes = HttpDownloader.CatalogueMaxBytes + 1024;

    /// <summary>One saved icon at most (a 256-pixel PNG is well under it).</summary>
    public const int MaxIconFileBytes = 512 * 1024;

    /// <summary>Every saved icon together.</summary>
    public const long MaxIconsBytes = 16L * 1024 * 1024;

    private static readonly ContextLocal<SavedHouseAds> CurrentLocal = new();
    private readonly string _folder;
    private readonly object _writes = new();

    public SavedHouseAds(string folder) => _folder = folder;

    /// <summary>Where house ads are kept; null when nothing is kept (tests, a run without a data folder).</summary>
    public static SavedHouseAds Current => CurrentLocal.Value;

    public static void UseDataFolder(string dataDir) =>
        CurrentLocal.Value = string.IsNullOrEmpty(dataDir) ? null : new SavedHouseAds(Path.Combine(dataDir, FolderName));

    public static void UseNone() => CurrentLocal.Value = null;

    /// <summary>A saved catalogue: its text and the validators of the answer that brought it.</summary>
    public sealed record Catalogue(string Text, string ETag, string LastModified);

    /// <summary>The validators of the saved catalogue (its first line only), or null when none is saved.</summary>
    public (string ETag, string LastModified)? ReadValidators()
    {
        string path = Path.Combine(_folder, CatalogueFile);
        // None saved is the usual case of a first launch: asked without a throw, which costs the splash's first
        // frame several milliseconds (the exception's machinery and message).
        if (!File.Exists(path)) return null;
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            return ParseValidators(reader.ReadLine());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public Catalogue LoadCatalogue()
    {
        string path = Path.Combine(_folder, CatalogueFile);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxCatalogueBytes)
            {
                Log.Info("saved house-ads catalogue " + path + " is over its cap; not used");
                return null;
            }
            string all = File.ReadAllText(path, Encoding.UTF8);
            int end = all.IndexOf('\n');
            var validators = end < 0 ? null : ParseValidators(all[..end]);
            if (validators == null)
            {
                Log.Info("saved house-ads catalogue " + path + " has no line of validators; not used");
                return null;
            }
            return new Catalogue(all[(end + 1)..], validators.Value.ETag, validators.Value.LastModified);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("saved house-ads catalogue cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Replaces the saved catalogue (written whole, then moved into place), and drops the icons it no longer names.</summary>
    public void SaveCatalogue(string text, string etag, string lastModified, IReadOnlyCollection<string> iconAddresses)
    {
        lock (_writes)
        {
            try
            {
                Directory.CreateDirectory(_folder);
                string path = Path.Combine(_folder, CatalogueFile), partial = path + ".partial";
                File.WriteAllText(partial, ValidatorsMark + OneLine(etag) + "\t" + OneLine(lastModified) + "\n" + text, new UTF8Encoding(false));
                File.Move(partial, path, overwrite: true);
                var keep = new HashSet<string>(StringComparer.Ordinal);
                foreach (var a in iconAddresses) keep.Add(IconFileName(a));
                foreach (var file in Directory.EnumerateFiles(_folder, "*.png"))
                    if (!keep.Contains(Path.GetFileName(file))) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("house-ads catalogue cannot be saved in " + _folder + ": " + e.Message);
            }
        }
    }

    /// <summary>Saves an icon as it is drawn; passed over when the folder's icons would go over their cap.</summary>
    public void SaveIcon(string address, Texture icon)
    {
        lock (_writes)
        {
            try
            {
                using var png = new MemoryStream();
                PngWriter.Write(icon, png);
                if (png.Length > MaxIconFileBytes) return;
                Directory.CreateDirectory(_folder);
                string path = Path.Combine(_folder, IconFileName(address));
                long used = 0;
                foreach (var file in Directory.EnumerateFiles(_folder, "*.png"))
                    if (file != path) used += new FileInfo(file).Length;
                if (used + png.Length > MaxIconsBytes)
                {
                    Log.Info("house-ads icon not saved: the saved icons are at their cap of " + MaxIconsBytes + " bytes");
                    return;
                }
                string partial = path + ".partial";
                File.WriteAllBytes(partial, png.ToArray());
                File.Move(partial, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("house-ads icon cannot be saved in " + _folder + ": " + e.Message);
            }
        }
    }

    /// <summary>The saved icon of <paramref name="address"/>, or null when none is saved or it does not decode.</summary>
    public Texture LoadIcon(string address, int maxSide)
    {
        string path = Path.Combine(_folder, IconFileName(address));
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxIconFileBytes) return null;
            var texture = ImageDecoder.Decode(File.ReadAllBytes(path), "saved house-ad icon", maxSide, out string error);
            if (texture == null) Log.Info("saved house-ads icon " + path + " is not used: " + error);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("saved house-ads icon cannot be read: " + e.Message);
            return null;
        }
    }

    public static string IconFileName(string address)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(address ?? ""));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".png";
    }

    private static (string ETag, string LastModified)? ParseValidators(string line)
    {
        if (line == null || !line.StartsWith(ValidatorsMark, StringComparison.Ordinal)) return null;
        var parts = line[ValidatorsMark.Length..].Split('\t');
        return parts.Length == 2 ? (parts[0], parts[1]) : null;
    }

    // A validator never spans lines or holds the separator; the downloader sends only printable ones back anyway.
    private static string OneLine(string v) => (v ?? "").Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}

/*
 * Writes the icon into one output folder as menu PNGs, an .ico and an .icns. All of them get their
 * pictures from the local function Icon, which paints a size when it is first asked for and then
 * reuses the texture for the rest of the call.
 */
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;

namespace Kivora.Packaging;

/// <summary>The game's icon in the files each system reads: PNGs in the freedesktop layout, an .ico and an .icns.</summary>
public static class IconSet
{
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    public static readonly int[] IcnsSizes = { 16, 32, 64, 128, 256, 512, 1024 };

    public const string IcoName = "Kivora.ico", IcnsName = "Kivora.icns";

    public static void Write(string outDir)
    {
        var painted = new Dictionary<int, Texture>();
        Texture Icon(int size)
        {
            // Size 256, for example, is in both IcoSizes and IcnsSizes but is painted once.
            if (!painted.TryGetValue(size, out var t)) painted[size] = t = AppIconPainter.Draw(size);
            return t;
        }

        foreach (int size in AppIconPainter.MenuSizes)
        {
            string px = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string dir = Path.Combine(outDir, "hicolor", px + "x" + px, "apps");
            // This also creates outDir itself, which the File.Create calls below do not do.
            Directory.CreateDirectory(dir);
            PngWriter.Save(Icon(size), Path.Combine(dir, "kivora.png"));
        }
        using (var ico = File.Create(Path.Combine(outDir, IcoName)))
            IconFileWriter.WriteIco(Array.ConvertAll(IcoSizes, Icon), ico);
        using (var icns = File.Create(Path.Combine(outDir, IcnsName)))
            IconFileWriter.WriteIcns(Array.ConvertAll(IcnsSizes, Icon), icns);
    }
}

/*
 * Lays the library's sprites out in rows and builds one contact sheet from them, which doubles as
 * a check that they can all be drawn together. Environment variables decide what is kept, how
 * large it is and whether files are written; with none set, the test touches no disk and just
 * checks the sheet's size.
 */
using System.Text.RegularExpressions;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Xunit;

namespace Kivora.Tests.Content;

public class ArtPreviewTests
{
    /// <summary>
    /// Builds a contact sheet of every sprite. Set KIVORA_ART_SHEET to a path to write it as a PNG;
    /// KIVORA_ART_FILTER (a name pattern) and KIVORA_ART_ZOOM pick and enlarge sprites.
    /// </summary>
    [Fact]
    public void Contact_sheet_of_every_sprite_builds_and_is_written_on_request()
    {
        ArtLibrary art = ArtLibrary.Shared;
        string filter = Environment.GetEnvironmentVariable("KIVORA_ART_FILTER") ?? "";
        // A missing or unreadable zoom fails to parse and becomes 1.
        int zoom = int.TryParse(Environment.GetEnvironmentVariable("KIVORA_ART_ZOOM"), out int z) ? z : 1;
        // The empty default pattern matches any name. Matching is unanchored, so part of a name is
        // enough.
        bool Keep(Sprite s) => Regex.IsMatch(s.Name, filter);

        var rows = new List<(IReadOnlyList<Sprite>, int)>();
        for (int c = 0; c < art.CharacterCount; c++)
            rows.Add((art.BirdSet(c).All().Concat(art.EggSet(c).All()).Where(Keep).ToList(), zoom));
        for (int t = 0; t < art.ThemeCount; t++)
            rows.Add((art.BlockSet(t).All().Concat(art.Decorations(t)).Where(Keep).ToList(), zoom));
        // Names starting with Deco_ are left out here, since the theme rows above already add the
        // decorations.
        rows.Add((art.Props.All().Where(s => !s.Name.StartsWith("Deco_", StringComparison.Ordinal)).Where(Keep).ToList(), zoom));
        rows.Add((art.Ui.All().Where(Keep).ToList(), zoom));

        Texture sheet = SpriteContactSheet.Build(rows);
        Assert.True(sheet.Width > 64 && sheet.Height > 64);
        string path = Environment.GetEnvironmentVariable("KIVORA_ART_SHEET");
        if (!string.IsNullOrEmpty(path)) PngWriter.Save(sheet, path);

        // A separate variable names a folder for one mock scene per theme. Stepping the character
        // by 4 varies the birds: themes 0 to 5 show characters 0, 4, 8, 12, 16 and 20.
        string scenes = Environment.GetEnvironmentVariable("KIVORA_ART_SCENES");
        if (string.IsNullOrEmpty(scenes)) return;
        for (int t = 0; t < art.ThemeCount; t++)
            PngWriter.Save(ScenePreview.Compose(art, t, (t * 4) % art.CharacterCount), Path.Combine(scenes, "scene-" + t.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
    }
}

using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Xunit;

namespace Kivora.Tests.Content;

public class ArtPreviewTests
{
    [Fact]
    public void Contact_sheet_of_every_sprite_builds_and_is_written_on_request()
    {
        var rows = new List<(IReadOnlyList<Sprite>, int)>();
        string filter = Environment.GetEnvironmentVariable("KIVORA_ART_FILTER") ?? "";
        int zoom = int.TryParse(Environment.GetEnvironmentVariable("KIVORA_ART_ZOOM"), out int z) ? z : 1;
        foreach (var look in CharacterLook.All)
        {
            var b = new BirdArt(look);
            rows.Add((b.All().Where(s => System.Text.RegularExpressions.Regex.IsMatch(s.Name, filter)).ToList(), zoom));
        }
        Texture sheet = ContactSheet.Build(rows);
        Assert.True(sheet.Width > 0 && sheet.Height > 0);
        string path = Environment.GetEnvironmentVariable("KIVORA_ART_SHEET");
        if (!string.IsNullOrEmpty(path)) PngWriter.Save(sheet, path);
    }
}

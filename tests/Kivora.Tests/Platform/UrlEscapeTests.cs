/*
 * Checks that UrlEscape.Escape turns a space into a plus, keeps letters, digits and -_.*, writes
 * other characters as uppercase %XX for each UTF-8 byte, and gives an empty string for null.
 */
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public class UrlEscapeTests
{
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("FEEDBACK/SUGGESTION", "FEEDBACK%2FSUGGESTION")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("Az09-_.*", "Az09-_.*")]
    [InlineData("~!'()&=?#%", "%7E%21%27%28%29%26%3D%3F%23%25")]
    [InlineData("é€", "%C3%A9%E2%82%AC")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FormStyleEscaping(string text, string escaped) => Assert.Equal(escaped, UrlEscape.Escape(text));
}

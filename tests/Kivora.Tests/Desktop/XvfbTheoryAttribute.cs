using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>A theory that needs a virtual X screen to open a window; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        string missing = VirtualScreen.Missing();
        if (missing != null) Skip = missing + "; the window test needs it";
    }
}

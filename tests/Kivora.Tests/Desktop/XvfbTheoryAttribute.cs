using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>A theory that needs xvfb-run to open a window; skipped, with the reason, where it is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (HostProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install -y xvfb xauth libgl1-mesa-dri); the window test needs it";
    }
}

using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>A test played through <see cref="XSession"/>; skipped, with the reason, where Xvfb, xdotool or import is missing.</summary>
public sealed class XSessionFactAttribute : FactAttribute
{
    public XSessionFactAttribute()
    {
        string missing = XSession.MissingTools();
        if (missing != null) Skip = missing + "; the played window test needs it";
    }
}

using Xunit;

namespace Kivora.Tests.Audio;

/// <summary>A test of the real audio path; runs where OpenAL Soft's null device is selected (CI does this).</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") != "null")
            Skip = "needs a sound device: run with ALSOFT_DRIVERS=null to use OpenAL Soft's null device";
    }
}

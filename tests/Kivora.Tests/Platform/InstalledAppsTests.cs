/*
 * Checks the list of installed apps kept as a text file in the data folder: one object, fetched
 * before the file exists, must follow the file as it is written, rewritten and deleted. Launching
 * an app only adds its name to Launches. The source of the list is static state, so Dispose calls
 * UseList before it deletes the folder.
 */
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public class InstalledAppsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kivora-apps-" + Guid.NewGuid().ToString("N"));

    public InstalledAppsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        InstalledApps.UseList();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ListFileIsReadAgainWhenItChangesAndLaunchingOnlyRecords()
    {
        InstalledApps.UseDataFolder(_dir);
        var apps = InstalledApps.Current;
        Assert.False(apps.IsInstalled("com.a"));

        var file = Path.Combine(_dir, InstalledApps.FileName);
        // A name is the whole trimmed line: "com.b; rm -rf /" is one entry, so "com.b" alone is
        // not found. The '#' line is no entry.
        File.WriteAllText(file, "# games on this desktop\n  com.a  \n\ncom.b; rm -rf /\n");
        Assert.True(apps.IsInstalled("com.a"));
        Assert.True(apps.IsInstalled("com.b; rm -rf /"));
        Assert.False(apps.IsInstalled("com.b"));
        Assert.False(apps.IsInstalled("# games on this desktop"));
        Assert.Null(apps.GetLaunchIntentForPackage("com.c"));

        apps.StartActivity(apps.GetLaunchIntentForPackage("com.b; rm -rf /"));
        Assert.Equal(new[] { "com.b; rm -rf /" }, apps.Launches);

        File.WriteAllText(file, "com.c\n");
        // Moves the write time ahead, so it differs from the first write's even if both fall
        // within one tick of the file clock.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.True(apps.IsInstalled("com.c"));
        Assert.False(apps.IsInstalled("com.a"));

        File.Delete(file);
        Assert.False(apps.IsInstalled("com.c"));
    }
}

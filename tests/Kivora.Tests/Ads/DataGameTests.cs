/*
 * Checks that the values of DataGame stay the same when the deployment settings change afterwards,
 * and that none of its public static fields can be reassigned.
 */
using System.Reflection;
using Kivora.Engine.Platform;
using Kivora.Game.App;
using Xunit;

namespace Kivora.Tests.Ads;

public class DataGameTests
{
    [Fact]
    public void ValuesAreReadOnceAndNeverChange()
    {
        // Reading both values first forces DataGame to initialise before the settings change;
        // first read later, they could pick up the changed ones.
        string url = DataGame.url;
        string banner = DataGame.AdmobBannerAndorid;
        var settings = DeploymentSettings.Current;
        string old = settings.CatalogueUrl;
        try
        {
            settings.CatalogueUrl = "http://changed.example/catalogue.txt";
            settings.AdmobBannerAndorid = "changed";
            Assert.Equal(url, DataGame.url);
            Assert.Equal(banner, DataGame.AdmobBannerAndorid);
        }
        finally
        {
            DeploymentSettings.ResetForTests();
        }
        Assert.NotEqual("http://changed.example/catalogue.txt", old);
        foreach (var f in typeof(DataGame).GetFields(BindingFlags.Public | BindingFlags.Static))
            Assert.True(f.IsInitOnly, f.Name + " can be written");
    }
}

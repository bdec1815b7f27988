using Kivora.Desktop;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Desktop;

public sealed class StartUpTests
{
    public static TheoryData<string, Action> WarmUps => new()
    {
        { "the engine's, as the window opens", StartUp.WarmUpEngine },
        { "the reload's, once the first level is up", LoadPathWarmUp.RehearseReload },
    };

    [Theory]
    [MemberData(nameof(WarmUps))]
    public async Task AWarmUpOnAWorkerLeavesTheContextItWasStartedFromAsItWas(string name, Action warmUp)
    {
        // A worker's task shares the context of the flow that started it: the warm-up must take one of its own.
        var host = new HeadlessHost(300, 600);
        await Task.Run(warmUp);
        Assert.True(host.Engine == GameEngine.Current, name);
        Assert.Same(host.Engine, GameEngine.Current);
        Assert.Equal(300, Screen.width);
        Assert.True(Log.Enabled);
    }
}

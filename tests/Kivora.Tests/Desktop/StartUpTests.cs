using Kivora.Desktop;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Desktop;

public sealed class StartUpTests
{
    [Fact]
    public async Task TheEngineWarmUpOnAWorkerLeavesTheContextItWasStartedFromAsItWas()
    {
        // A worker's task shares the context of the flow that started it: the warm-up must take one of its own.
        var host = new HeadlessHost(300, 600);
        await Task.Run(StartUp.WarmUpEngine);
        Assert.Same(host.Engine, GameEngine.Current);
        Assert.Equal(300, Screen.width);
        Assert.True(Log.Enabled);
    }
}

using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>What the host adds around the engine for a run: the autoplay bot and the report's counters.</summary>
public sealed class GameHooks
{
    private readonly CommandLine _options;

    private GameHooks(CommandLine options) => _options = options;

    public static GameHooks Create(CommandLine options) => new(options);

    public void Attach(GameEngine engine)
    {
    }

    public void BeforeStep(GameEngine engine)
    {
    }

    public IReadOnlyDictionary<string, long> Counters() => new Dictionary<string, long>();
}

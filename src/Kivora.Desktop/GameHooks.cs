using Kivora.Engine.Core;
using Kivora.Game.Bot;

namespace Kivora.Desktop;

/// <summary>What the host adds around the engine for a run: the autoplay bot and the report's counters.</summary>
public sealed class GameHooks
{
    private readonly CommandLine _options;
    private AutoplayBot _bot;

    private GameHooks(CommandLine options) => _options = options;

    public static GameHooks Create(CommandLine options) => new(options);

    public void Attach(GameEngine engine)
    {
        RunStats.Reset();
        if (_options.Autoplay) _bot = new AutoplayBot(_options.Seed ?? 1);
    }

    /// <summary>Before every engine step: the bot acts through the same input a player has.</summary>
    public void BeforeStep(GameEngine engine) => _bot?.BeforeFrame();

    public IReadOnlyDictionary<string, long> Counters() => new Dictionary<string, long>
    {
        ["runs"] = RunStats.Runs,
        ["deaths"] = RunStats.Deaths,
        ["wins"] = RunStats.Wins,
        ["eggs_laid"] = RunStats.EggsLaid,
    };
}

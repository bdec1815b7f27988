using Kivora.Engine.Core;
using Kivora.Game.Gameplay;
using Kivora.Tools.Bot;

namespace Kivora.Desktop;

/// <summary>What the host adds around the engine for a run: the autoplay bot, chaos taps and the report's counters.</summary>
public sealed class GameHooks
{
    private readonly CommandLine _options;
    private AutoplayBot _bot;
    private ChaosTaps _chaos;

    private GameHooks(CommandLine options) => _options = options;

    public static GameHooks Create(CommandLine options) => new(options);

    public void Attach(GameEngine engine)
    {
        RunStats.Reset();
        if (_options.Autoplay) _bot = new AutoplayBot(_options.Seed ?? 1);
        // A source of its own, apart from the seed's, so that the bot's run is the same with or without taps.
        if (_options.ChaosTaps) _chaos = new ChaosTaps((_options.Seed ?? 1) ^ 0x5EED);
    }

    /// <summary>Before every engine step: the bot and the chaos taps act through the same input a player has.</summary>
    public void BeforeStep(GameEngine engine)
    {
        _bot?.BeforeFrame();
        _chaos?.BeforeFrame();
    }

    public IReadOnlyDictionary<string, long> Counters() => new Dictionary<string, long>
    {
        ["runs"] = RunStats.Runs,
        ["deaths"] = RunStats.Deaths,
        ["wins"] = RunStats.Wins,
        ["eggs_laid"] = RunStats.EggsLaid,
        ["chaos_taps"] = _chaos?.Taps ?? 0,
        ["most_losses_in_a_row"] = _bot?.MostLossesInARow ?? 0,
        ["longest_run_s"] = (long)Math.Round(_bot?.LongestRunSeconds ?? 0),
    };
}

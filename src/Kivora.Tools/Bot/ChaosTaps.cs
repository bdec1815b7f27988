using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Bot;

/// <summary>
/// Random extra taps anywhere on the screen, on top of whatever else plays (a restless player, a child, a cat):
/// about one every <see cref="MeanGapSeconds"/> of game time, press and release in the same frame. It draws from
/// its own random source, so the game's and the bot's draws stay those of their seed.
/// </summary>
public sealed class ChaosTaps
{
    public const float MeanGapSeconds = 1.5f;

    private readonly System.Random _random;

    public ChaosTaps(int seed) => _random = new System.Random(seed);

    public int Taps { get; private set; }

    /// <summary>Call once before every engine frame.</summary>
    public void BeforeFrame()
    {
        var engine = GameEngine.Current;
        if (engine == null || _random.NextDouble() >= GameEngine.FixedStep / MeanGapSeconds) return;
        var at = new Vector2((float)_random.NextDouble() * Screen.width, (float)_random.NextDouble() * Screen.height);
        engine.Input.Press(at);
        engine.Input.Release(at);
        Taps++;
    }
}

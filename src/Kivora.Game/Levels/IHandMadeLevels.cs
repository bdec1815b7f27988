using Kivora.Engine.Core;

namespace Kivora.Game.Levels;

/// <summary>The templates of the hand-made levels, made when they are asked for.</summary>
public interface IHandMadeLevels
{
    /// <summary>Levels 1 to this are hand-made.</summary>
    int Count { get; }

    /// <summary>The template of level <paramref name="levelNo"/>, 1 to <see cref="Count"/>.</summary>
    GameObject Level(int levelNo);

    /// <summary>Makes the template of level <paramref name="levelNo"/> ahead of its load; nothing past the last.</summary>
    void Prepare(int levelNo);
}

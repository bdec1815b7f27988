namespace Kivora.Game.Levels.Grid;

/// <summary>A level grid file that cannot be read; the message says where and why.</summary>
public sealed class LevelGridException : Exception
{
    public LevelGridException(string message) : base(message) { }
}

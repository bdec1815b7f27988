namespace Kivora.Game.Levels.Grid;

/// <summary>A "platform x:" header line as read, before its cells are known.</summary>
internal sealed class PlatformSettings
{
    public GridTile Kind;
    public float Dx, Dy, Speed = 5f, Trigger = 7f, TriggerY;
    public int Type;
}

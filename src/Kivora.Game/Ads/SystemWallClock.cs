/*
 * Supplies the system's local time, read afresh on each call, through a shared stateless instance.
 */
namespace Kivora.Game.Ads;

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime Now => DateTime.Now;
}

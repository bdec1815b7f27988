namespace Kivora.Game.Ads;

/// <summary>The local wall clock that paces full-screen ads; tests replace it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

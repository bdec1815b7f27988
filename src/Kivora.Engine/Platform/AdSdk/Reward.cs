namespace Kivora.Engine.Platform.AdSdk;

/// <summary>The reward event's arguments: what the viewer earned.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

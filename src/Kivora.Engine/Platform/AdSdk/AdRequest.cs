namespace Kivora.Engine.Platform.AdSdk;

/// <summary>What an ad request carries. The simulated network records it and fills regardless of targeting.</summary>
public sealed class AdRequest
{
    internal AdRequest(AdRequestBuilder b)
    {
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.GenderValue;
        Birthday = b.BirthdayValue;
        ChildDirected = b.ChildDirectedValue;
        Extras = new Dictionary<string, string>(b.Extras);
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public Gender? Gender { get; }
    public DateTime? Birthday { get; }
    public bool? ChildDirected { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>A request with no test device, keyword or targeting.</summary>
    public static AdRequest Plain() => new AdRequestBuilder().Build();
}

using System.Globalization;

namespace Kivora.RunBench;

/// <summary>The median of a figure's repeats with their min and max, as every row of the table gives it.</summary>
public readonly struct Spread
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public Spread(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("a figure needs at least one repeat", nameof(values));
        var a = values.ToArray();
        Array.Sort(a);
        Count = a.Length;
        Min = a[0];
        Max = a[^1];
        Median = a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    public double Median { get; }
    public double Min { get; }
    public double Max { get; }
    public int Count { get; }

    /// <summary>"12.3 ms (11.0–15.2)": the median in <paramref name="format"/>, then min–max.</summary>
    public string Text(string format, string unit = "") =>
        Median.ToString(format, C) + unit + " (" + Min.ToString(format, C) + "–" + Max.ToString(format, C) + ")";

    /// <summary>Each pair's ratio a[i] / b[i]: pairs run in turn, so a drift of the machine's speed meets both alike.</summary>
    public static Spread OfRatios(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        var r = new double[Math.Min(a.Count, b.Count)];
        for (int i = 0; i < r.Length; i++) r[i] = a[i] / b[i];
        return new Spread(r);
    }
}

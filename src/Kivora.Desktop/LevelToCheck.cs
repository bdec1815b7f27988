namespace Kivora.Desktop;

/// <summary>One level of <c>levels check</c>: its report label, the level number and stored code it is built from, and its length in units.</summary>
public sealed record LevelToCheck(string Label, int LevelNo, string Code, float Length);

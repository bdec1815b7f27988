namespace Kivora.Desktop;

/// <summary>How a play of one level ended: won, or lost with what stopped the bird, after so many frames.</summary>
public readonly record struct PlayOutcome(bool Won, string Reason, int Frames);

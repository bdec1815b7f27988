namespace Kivora.Serving;

/// <summary>One request the catalogue server answered, with the validators a conditional request sent.</summary>
public sealed record ServedRequest(string Method, string Path, int Status, string IfNoneMatch, string IfModifiedSince);

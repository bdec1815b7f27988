namespace Kivora.Engine.Platform;

/// <summary>
/// Something other than a file stands where the preference store belongs (a named pipe, a dangling link, a
/// folder) and it cannot be moved aside: the game cannot tell what it would be playing with, so it does not start.
/// </summary>
public sealed class StorePathException : Exception
{
    public StorePathException(string path, string message) : base(message) => Path = path;

    public string Path { get; }
}

namespace Kivora.Engine.Platform;

/// <summary>What stands at a path, links followed.</summary>
public enum PathKind
{
    Missing,
    File,
    Directory,
    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
    /// <summary>A named pipe, a socket or a device: opening one may block or read forever.</summary>
    Special,
}

namespace Kivora.Engine.Platform;

/// <summary>How <see cref="SqliteDatabase.Open"/> opens a file.</summary>
public enum SqliteAccess
{
    ReadOnly,
    ReadWrite,
    ReadWriteCreate,
}

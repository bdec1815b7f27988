using System.Globalization;
using SQLitePCL;

namespace Kivora.Engine.Platform;

/// <summary>A call into SQLite failed: its primary result code, the extended one, and SQLite's own message.</summary>
public sealed class SqliteFailureException : Exception
{
    public SqliteFailureException(string message, int code) : this(message, code, code)
    {
    }

    public SqliteFailureException(string message, int code, int extendedCode) : base(message)
    {
        Code = code;
        ExtendedCode = extendedCode;
    }

    /// <summary>The result code the call returned (SQLITE_BUSY, SQLITE_CORRUPT, ...).</summary>
    public int Code { get; }

    public int ExtendedCode { get; }

    /// <summary>The failure <paramref name="rc"/> of a call on <paramref name="db"/>, with the connection's message where it is this failure's.</summary>
    internal static SqliteFailureException For(int rc, sqlite3 db)
    {
        string message;
        int extended;
        if (db == null || db.IsInvalid || rc != raw.sqlite3_errcode(db))
        {
            message = raw.sqlite3_errstr(rc).utf8_to_string() + " For more information on this error code see https://www.sqlite.org/rescode.html";
            extended = rc;
        }
        else
        {
            message = raw.sqlite3_errmsg(db).utf8_to_string();
            extended = raw.sqlite3_extended_errcode(db);
        }
        return Native(rc, message, extended);
    }

    /// <summary>The failure <paramref name="rc"/> with SQLite's <paramref name="message"/> for it.</summary>
    internal static SqliteFailureException Native(int rc, string message, int extendedCode) =>
        new("SQLite Error " + rc.ToString(CultureInfo.InvariantCulture) + ": '" + message + "'.", rc, extendedCode);
}

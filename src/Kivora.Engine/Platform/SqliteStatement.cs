using System.Diagnostics;
using SQLitePCL;

namespace Kivora.Engine.Platform;

/// <summary>
/// A prepared statement of a <see cref="SqliteDatabase"/>. Either run whole with <see cref="Run"/> (write-through
/// statements: no allocation, no throw, no wait beyond the busy timeout) or stepped row by row with
/// <see cref="Read"/>. Dispose finalizes it, and so does the runtime if it is dropped undisposed.
/// </summary>
public sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase _database;
    private sqlite3_stmt _statement;
    // Set for a query's first step: a busy database is retried until this has run its time.
    private Stopwatch _lockWait;

    internal SqliteStatement(SqliteDatabase database, sqlite3_stmt statement, Stopwatch lockWait = null)
    {
        _database = database;
        _statement = statement;
        _lockWait = lockWait;
    }

    private sqlite3_stmt Handle => _statement ?? throw new ObjectDisposedException(nameof(SqliteStatement));

    public void BindText(int index, ReadOnlySpan<byte> utf8) => raw.sqlite3_bind_text(Handle, index, utf8);

    public void BindInt(int index, int value) => raw.sqlite3_bind_int(Handle, index, value);

    public void BindNull(int index) => raw.sqlite3_bind_null(Handle, index);

    /// <summary>
    /// Steps the statement to its end and resets it; false when it failed, with SQLite's code and message kept in
    /// the database's <see cref="SqliteDatabase.FailedCode"/> and <see cref="SqliteDatabase.FailedMessage"/>.
    /// </summary>
    public bool Run()
    {
        var statement = Handle;
        int rc;
        do rc = raw.sqlite3_step(statement);
        while (rc == raw.SQLITE_ROW);
        if (rc != raw.SQLITE_DONE)
        {
            var db = _database.Handle;
            _database.FailedCode = raw.sqlite3_extended_errcode(db);
            _database.FailedMessage = raw.sqlite3_errmsg(db).utf8_to_string();
        }
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_DONE;
    }

    /// <summary>Steps to the next row: true on a row, false at the end.</summary>
    /// <exception cref="SqliteFailureException">The step fails.</exception>
    public bool Read()
    {
        var statement = Handle;
        int rc;
        while (true)
        {
            rc = raw.sqlite3_step(statement);
            if (_lockWait == null || !SqliteDatabase.RetryBusy(rc, _lockWait)) break;
            raw.sqlite3_reset(statement);
        }
        _lockWait = null;
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw SqliteFailureException.For(rc, _database.Handle);
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(Handle, column) == raw.SQLITE_NULL;

    /// <summary>The column as text (SQLite converts a number or a BLOB); null when it is NULL.</summary>
    public string Text(int column) => raw.sqlite3_column_text(Handle, column).utf8_to_string();

    public long Int64(int column) => raw.sqlite3_column_int64(Handle, column);

    public void Dispose()
    {
        _statement?.Dispose();
        _statement = null;
    }
}

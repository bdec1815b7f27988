using System.Diagnostics;
using SQLitePCL;

namespace Kivora.Engine.Platform;

/// <summary>
/// One SQLite connection on the bundled native library, straight on its C calls: no data-access layer to load and
/// compile for a store that runs a handful of statements. A failure of open, prepare or a statement run through
/// <see cref="Execute"/>, <see cref="Scalar"/> or <see cref="Query"/> throws <see cref="SqliteFailureException"/>;
/// <see cref="SqliteStatement.Run"/> reports one without throwing. Dispose closes the connection (with
/// sqlite3_close_v2: a statement still open keeps it alive until that statement is disposed too).
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    // Execute, Scalar and Query retry a busy database this long, beyond SQLite's own busy timeout, sleeping between
    // tries: a moment of another process's lock does not fail the store's open.
    private const int LockRetryMs = 1000, LockRetrySleepMs = 150;

    private sqlite3 _db;

    static SqliteDatabase() => Batteries_V2.Init();

    private SqliteDatabase(sqlite3 db) => _db = db;

    /// <summary>Opens <paramref name="path"/>, or the <c>file:</c> URI <paramref name="path"/> when <paramref name="isUri"/>.</summary>
    /// <exception cref="SqliteFailureException">SQLite cannot open it.</exception>
    public static SqliteDatabase Open(string path, SqliteAccess access, bool isUri = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        int flags = access switch
        {
            SqliteAccess.ReadOnly => raw.SQLITE_OPEN_READONLY,
            SqliteAccess.ReadWrite => raw.SQLITE_OPEN_READWRITE,
            _ => raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE,
        };
        if (isUri) flags |= raw.SQLITE_OPEN_URI;
        int rc = raw.sqlite3_open_v2(path, out sqlite3 db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var failure = SqliteFailureException.For(rc, db);
            db?.Dispose();
            throw failure;
        }
        return new SqliteDatabase(db);
    }

    internal sqlite3 Handle => _db ?? throw new ObjectDisposedException(nameof(SqliteDatabase));

    /// <summary>The extended result code of the last statement run with <see cref="SqliteStatement.Run"/> or <see cref="Execute"/> that failed.</summary>
    public int FailedCode { get; internal set; }

    /// <summary>SQLite's message for that failure.</summary>
    public string FailedMessage { get; internal set; } = "";

    /// <summary>SQLite opened the file for reading alone (it may not write it), which it says only here.</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(Handle, "main") == 1;

    /// <summary>How long a statement waits for another connection's lock before it fails with SQLITE_BUSY.</summary>
    public void SetBusyTimeout(int ms) => raw.sqlite3_busy_timeout(Handle, ms);

    /// <summary>Whether the last connection to close folds the log into the database and deletes it (SQLite's default: on).</summary>
    public void SetCheckpointOnClose(bool on) => raw.sqlite3_db_config(Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    /// <summary>Prepares one statement to be run many times (<paramref name="persistent"/>: kept for the connection's life).</summary>
    /// <exception cref="SqliteFailureException">The statement cannot be prepared.</exception>
    public SqliteStatement Prepare(string sql, bool persistent = false)
    {
        int rc = raw.sqlite3_prepare_v3(Handle, sql, persistent ? raw.SQLITE_PREPARE_PERSISTENT : 0u, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw SqliteFailureException.For(rc, _db);
        }
        return new SqliteStatement(this, statement);
    }

    /// <summary>Runs one statement to its end, its rows unread; a busy database is waited out by running it again.</summary>
    /// <exception cref="SqliteFailureException">It fails, or the database stays busy.</exception>
    public void Execute(string sql)
    {
        var waited = Stopwatch.StartNew();
        // Run as the write-through statements are, so that their code is compiled here, off the frames that first save.
        using var statement = new SqliteStatement(this, PrepareWaiting(sql, waited));
        while (!statement.Run())
        {
            int rc = FailedCode & 0xFF;
            if (!RetryBusy(rc, waited)) throw SqliteFailureException.Native(rc, FailedMessage, FailedCode);
        }
    }

    /// <summary>The first column of the first row as text, "" when there is none or it is NULL.</summary>
    /// <exception cref="SqliteFailureException">The statement fails, or the database stays busy.</exception>
    public string Scalar(string sql)
    {
        using var statement = Query(sql);
        return statement.Read() && !statement.IsNull(0) ? statement.Text(0) : "";
    }

    /// <summary>Prepares a statement whose rows <see cref="SqliteStatement.Read"/> steps through, waiting out a busy database at its first step.</summary>
    /// <exception cref="SqliteFailureException">It cannot be prepared, or the database stays busy.</exception>
    public SqliteStatement Query(string sql)
    {
        var waited = Stopwatch.StartNew();
        return new SqliteStatement(this, PrepareWaiting(sql, waited), waited);
    }

    private sqlite3_stmt PrepareWaiting(string sql, Stopwatch waited)
    {
        while (true)
        {
            int rc = raw.sqlite3_prepare_v2(Handle, sql, out sqlite3_stmt statement);
            if (rc == raw.SQLITE_OK) return statement;
            statement?.Dispose();
            if (!RetryBusy(rc, waited)) throw SqliteFailureException.For(rc, _db);
        }
    }

    /// <summary>After a busy or locked result: sleeps and says to try again, unless the retries have taken their time.</summary>
    internal static bool RetryBusy(int rc, Stopwatch waited)
    {
        if (!IsBusy(rc) || waited.ElapsedMilliseconds >= LockRetryMs) return false;
        Thread.Sleep(LockRetrySleepMs);
        return true;
    }

    private static bool IsBusy(int rc) => rc == raw.SQLITE_BUSY || rc == raw.SQLITE_LOCKED || rc == raw.SQLITE_LOCKED_SHAREDCACHE;

    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }
}

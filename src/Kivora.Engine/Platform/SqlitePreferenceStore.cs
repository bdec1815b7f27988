using System.Globalization;
using System.Text;
using Kivora.Engine.Core;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kivora.Engine.Platform;

/// <summary>
/// The desktop preference store: <c>prefs.db</c> in the data folder, SQLite in WAL mode with
/// synchronous NORMAL, so a set that returned survives the process being killed.
/// All values are read once at open and kept in memory; every set writes through with a prepared
/// statement (tens of µs) and reads never touch the disk. Automatic checkpoints are off because
/// one stalls a frame for about 16 ms; <see cref="Checkpoint"/> does that work at a scene load.
/// A file that cannot be opened or is corrupt is moved aside (never deleted) and a fresh store is
/// used; a disk that fails later leaves the game running on the values in memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // SQLite waits this long for another process's lock before a write gives up.
    private const int BusyTimeoutMs = 250;

    // SQLite primary result codes after which the file itself is at fault and is moved aside.
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteMismatch = 20,
        SqliteFormat = 24, SqliteNotADb = 26;
    // Another process holds the file for now.
    private const int SqliteBusy = 5, SqliteLocked = 6;

    private const string TypeInt = "int", TypeFloat = "float", TypeString = "string";

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

    private readonly MemoryPreferenceStore _memory = new();
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly string _path;
    private SqliteConnection _connection;
    // Write-through statements, run on SQLite directly: no allocation per write and no wait
    // for a lock beyond SQLite's own busy timeout.
    private sqlite3_stmt _upsert, _delete, _deleteAll, _checkpoint;
    private byte[] _keyBytes = new byte[128];
    private byte[] _textBytes = new byte[256];
    private string _lastError;
    private int _lastCode;
    private bool _pendingDeleteAll;
    private bool _failing;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>. Never throws for a bad file or disk.</summary>
    public SqlitePreferenceStore(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Warn("prefs: data folder " + folder + " cannot be created (" + OneLine(e.Message) + "); progress is kept in memory only");
            return;
        }

        string unusable;
        try
        {
            unusable = Inspect();
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Warn("prefs: " + _path + " cannot be read (" + OneLine(e.Message) + "); progress is kept in memory only");
            return;
        }

        if (unusable == null)
        {
            try
            {
                OpenAndLoad();
                return;
            }
            catch (SqliteException e) when (IsFileFault(e))
            {
                Close();
                _memory.DeleteAll();
                unusable = OneLine(e.Message);
            }
            catch (Exception e) when (e is SqliteException || e is IOException || e is UnauthorizedAccessException)
            {
                // Locked by another process, a failing disk, or not ours to write: the file may be fine, so it stays.
                Close();
                _memory.DeleteAll();
                Log.Warn("prefs: " + _path + " cannot be used (" + OneLine(e.Message) + "); progress is kept in memory only");
                return;
            }
        }

        if (!MoveAside(unusable)) return;
        try
        {
            OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException || e is IOException || e is UnauthorizedAccessException)
        {
            Close();
            _memory.DeleteAll();
            Log.Warn("prefs: a fresh " + _path + " cannot be created (" + OneLine(e.Message) + "); progress is kept in memory only");
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath => _path;

    /// <summary>False when the store runs on memory alone (the file could not be opened or created).</summary>
    public bool IsPersistent => _connection != null;

    public bool HasKey(string key) => _memory.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _memory.GetString(key, defaultValue);

    public bool TryGetKind(string key, out PreferenceKind kind) => _memory.TryGetKind(key, out kind);

    public IReadOnlyList<string> Keys() => _memory.Keys();

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.OfString(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _memory.DeleteKey(key);
        if (_connection == null) return;
        AfterWrite(RunDelete(key), key, "delete");
    }

    public void DeleteAll()
    {
        _memory.DeleteAll();
        if (_connection == null) return;
        _pending.Clear();
        _pendingDeleteAll = true;
        AfterWrite(Run(_deleteAll), null, "delete all keys");
    }

    public void Checkpoint()
    {
        if (_connection == null) return;
        // A scene load can afford the wait for a lock that a write in play could not.
        if (_failing) SetBusyTimeout(BusyTimeoutMs);
        if (FlushPending()) EndFailureStreak();
        else BeginFailureStreak("could not save the changes kept in memory");
        // PASSIVE never waits for another process; what it cannot fold now is folded next time.
        if (Run(_checkpoint)) return;
        if (IsLockCode(_lastCode)) Log.Info("prefs: checkpoint put off (" + _lastError + ")");
        else Log.Warn("prefs: checkpoint failed (" + _lastError + ")");
    }

    public void Dispose()
    {
        if (_connection == null) return;
        SetBusyTimeout(BusyTimeoutMs);
        if (!FlushPending())
            Log.Warn("prefs: " + PendingCount + " change(s) could not be saved (" + _lastError + ")");
        // PASSIVE, as in play: a TRUNCATE would hold the write lock while it waits for another
        // process's readers and so stall that process's writes. SQLite folds the rest when the
        // last connection closes, and whatever stays in the log is read at the next open.
        if (!Run(_checkpoint)) Log.Info("prefs: final checkpoint skipped (" + _lastError + ")");
        Close();
    }

    private int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    private void Set(string key, PreferenceValue value)
    {
        _memory.Put(key, value);
        if (_connection == null) return;
        AfterWrite(RunUpsert(key, value), key, "save");
    }

    /// <summary>Books the outcome of a write of <paramref name="key"/> (null: of the delete-all).</summary>
    private void AfterWrite(bool saved, string key, string action)
    {
        if (saved)
        {
            if (key == null) _pendingDeleteAll = false;
            else _pending.Remove(key);
            if (_failing && FlushPending()) EndFailureStreak();
        }
        else
        {
            if (key != null) _pending.Add(key);
            if (!_failing) BeginFailureStreak("could not " + action + (key == null ? "" : " \"" + key + "\""));
            else SetBusyTimeout(0);
        }
    }

    // One line for the first failure of a streak, so a dead disk does not flood the log. During the
    // streak writes do not wait for locks, so a frame is never held up more than once.
    private void BeginFailureStreak(string what)
    {
        SetBusyTimeout(0);
        if (_failing) return;
        _failing = true;
        Log.Warn("prefs: " + what + " (" + _lastError + "); the value is kept in memory and saved when the file allows");
    }

    private void EndFailureStreak()
    {
        if (!_failing) return;
        _failing = false;
        SetBusyTimeout(BusyTimeoutMs);
        Log.Info("prefs: saving works again");
    }

    /// <summary>Writes the memory value of every key whose write failed; false at the first that fails again.</summary>
    private bool FlushPending()
    {
        if (_pendingDeleteAll)
        {
            if (!Run(_deleteAll)) return false;
            _pendingDeleteAll = false;
        }
        if (_pending.Count == 0) return true;
        foreach (string key in new List<string>(_pending))
        {
            bool saved = _memory.TryGetValue(key, out var value) ? RunUpsert(key, value) : RunDelete(key);
            if (!saved) return false;
            _pending.Remove(key);
        }
        return true;
    }

    private bool RunUpsert(string key, in PreferenceValue value)
    {
        raw.sqlite3_bind_text(_upsert, 1, Utf8(key, ref _keyBytes));
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                raw.sqlite3_bind_text(_upsert, 2, "int"u8);
                raw.sqlite3_bind_int(_upsert, 3, value.Int);
                raw.sqlite3_bind_null(_upsert, 4);
                break;
            case PreferenceKind.Float:
                // Text keeps NaN and the infinities (SQLite stores a NaN real as NULL) and reads the same in every culture.
                value.Float.TryFormat(_textBytes, out int length, "R", CultureInfo.InvariantCulture);
                raw.sqlite3_bind_text(_upsert, 2, "float"u8);
                raw.sqlite3_bind_null(_upsert, 3);
                raw.sqlite3_bind_text(_upsert, 4, _textBytes.AsSpan(0, length));
                break;
            default:
                raw.sqlite3_bind_text(_upsert, 2, "string"u8);
                raw.sqlite3_bind_null(_upsert, 3);
                raw.sqlite3_bind_text(_upsert, 4, Utf8(value.String, ref _textBytes));
                break;
        }
        return Run(_upsert);
    }

    private bool RunDelete(string key)
    {
        raw.sqlite3_bind_text(_delete, 1, Utf8(key, ref _keyBytes));
        return Run(_delete);
    }

    /// <summary>Steps a statement to its end; on failure keeps SQLite's message in <see cref="_lastError"/>.</summary>
    private bool Run(sqlite3_stmt statement)
    {
        int rc;
        do rc = raw.sqlite3_step(statement);
        while (rc == raw.SQLITE_ROW);
        if (rc != raw.SQLITE_DONE)
        {
            _lastCode = raw.sqlite3_extended_errcode(_connection.Handle);
            _lastError = OneLine(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string()) + ", code "
                + _lastCode.ToString(CultureInfo.InvariantCulture);
        }
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_DONE;
    }

    private sqlite3_stmt Statement(string sql)
    {
        int rc = raw.sqlite3_prepare_v3(_connection.Handle, sql, raw.SQLITE_PREPARE_PERSISTENT, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), rc);
        }
        return statement;
    }

    private void SetBusyTimeout(int ms) => raw.sqlite3_busy_timeout(_connection.Handle, ms);

    private static ReadOnlySpan<byte> Utf8(string text, ref byte[] buffer)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > buffer.Length) buffer = new byte[Math.Max(most, buffer.Length * 2)];
        return buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer));
    }

    /// <summary>
    /// Why the files on disk cannot be handed to SQLite, or null. SQLite would rewrite garbage's log
    /// files and delete a log whose database is missing or empty, so such files are moved aside first.
    /// </summary>
    private string Inspect()
    {
        if (Directory.Exists(_path)) return "a folder stands in its place";
        bool hasLog = File.Exists(_path + "-wal");
        if (!File.Exists(_path)) return hasLog ? "its log file is there but the database is missing" : null;
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return hasLog ? "the database is empty but its log file is not" : null;
        Span<byte> head = stackalloc byte[16];
        bool sqlite = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(DatabaseHeader);
        return sqlite ? null : "not an SQLite database file";
    }

    private void OpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, holding its locks.
            Pooling = false,
            DefaultTimeout = 1,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        // Until the file is known good, closing must not fold a log into it nor delete that log.
        SetCheckpointOnClose(false);
        SetBusyTimeout(BusyTimeoutMs);
        string check = Scalar("PRAGMA quick_check");
        if (check != "ok") throw new SqliteException("integrity check failed: " + check, SqliteCorrupt);
        if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") != "0")
            Execute("SELECT key, type, int_value, text_value FROM prefs LIMIT 0");

        string mode = Scalar("PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warn("prefs: " + _path + " runs in journal mode " + mode + " instead of WAL");
        Execute("PRAGMA synchronous=NORMAL");
        Execute("PRAGMA wal_autocheckpoint=0");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
        Load();
        Prepare();
        SetCheckpointOnClose(true);
    }

    private void SetCheckpointOnClose(bool on) =>
        raw.sqlite3_db_config(_connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    private void Load()
    {
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, type, typeof(int_value), int_value, text_value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            string type = reader.IsDBNull(1) ? null : reader.GetString(1);
            string text = reader.IsDBNull(4) ? null : reader.GetString(4);
            if (type == TypeInt && reader.GetString(2) == "integer")
            {
                long value = reader.GetInt64(3);
                if (value >= int.MinValue && value <= int.MaxValue)
                {
                    _memory.Put(key, PreferenceValue.OfInt((int)value));
                    continue;
                }
            }
            else if (type == TypeFloat && text != null
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                _memory.Put(key, PreferenceValue.OfFloat(f));
                continue;
            }
            else if (type == TypeString && text != null)
            {
                _memory.Put(key, PreferenceValue.OfString(text));
                continue;
            }
            Log.Warn("prefs: saved key \"" + key + "\" holds an unreadable " + (type ?? "untyped") + " value; it reads as missing");
        }
    }

    private void Prepare()
    {
        _upsert = Statement("INSERT INTO prefs (key, type, int_value, text_value) VALUES (?1, ?2, ?3, ?4) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, text_value = excluded.text_value");
        _delete = Statement("DELETE FROM prefs WHERE key = ?1");
        _deleteAll = Statement("DELETE FROM prefs");
        _checkpoint = Statement("PRAGMA wal_checkpoint(PASSIVE)");
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _checkpoint?.Dispose();
        _upsert = _delete = _deleteAll = _checkpoint = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Renames the database and its -wal/-shm files to <c>prefs.db.corrupt-&lt;UTC time&gt;</c>.</summary>
    private bool MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = _path + ".corrupt-" + stamp;
        for (int n = 2; PathTaken(target) || PathTaken(target + "-wal") || PathTaken(target + "-shm"); n++)
            target = _path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            MovePath(_path, target);
            MovePath(_path + "-wal", target + "-wal");
            MovePath(_path + "-shm", target + "-shm");
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Warn("prefs: " + _path + " is unusable (" + reason + ") and cannot be moved aside (" + OneLine(e.Message) + "); progress is kept in memory only");
            return false;
        }
        Log.Warn("prefs: " + _path + " is unusable (" + reason + "); moved it aside to " + Path.GetFileName(target) + " and started a fresh store");
        return true;
    }

    private static bool PathTaken(string path) => File.Exists(path) || Directory.Exists(path);

    private static void MovePath(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }

    private static bool IsFileFault(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == SqliteError || primary == SqliteCorrupt || primary == SqliteCantOpen
            || primary == SqliteMismatch || primary == SqliteFormat || primary == SqliteNotADb;
    }

    private static bool IsLockCode(int code) => (code & 0xFF) == SqliteBusy || (code & 0xFF) == SqliteLocked;

    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}

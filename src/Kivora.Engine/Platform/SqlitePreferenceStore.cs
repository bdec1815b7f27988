using System.Globalization;
using Kivora.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kivora.Engine.Platform;

/// <summary>
/// The desktop preference store: <c>prefs.db</c> in the data folder, SQLite in WAL mode with
/// synchronous NORMAL, so a set that returned survives the process being killed.
/// All values are read once at open and kept in memory; every set writes through with a prepared
/// statement (about 80 µs) and reads never touch the disk. Automatic checkpoints are off because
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

    private const string TypeInt = "int", TypeFloat = "float", TypeString = "string";

    private readonly MemoryPreferenceStore _memory = new();
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly string _path;
    private SqliteConnection _connection;
    private SqliteCommand _upsert, _delete, _deleteAll, _checkpoint;
    private SqliteParameter _upsertKey, _upsertType, _upsertInt, _upsertText, _deleteKey;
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

        if (Directory.Exists(_path))
        {
            if (!MoveAside("a folder stands in its place")) return;
        }
        else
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
                if (!MoveAside(OneLine(e.Message))) return;
            }
            catch (Exception e) when (e is SqliteException || e is IOException || e is UnauthorizedAccessException)
            {
                Close();
                _memory.DeleteAll();
                Log.Warn("prefs: " + _path + " cannot be used (" + OneLine(e.Message) + "); progress is kept in memory only");
                return;
            }
        }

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
        try
        {
            RunDelete(key);
            _pending.Remove(key);
            NoteSuccess();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _pending.Add(key);
            NoteFailure("could not delete \"" + key + "\"", e);
        }
    }

    public void DeleteAll()
    {
        _memory.DeleteAll();
        _pending.Clear();
        if (_connection == null) return;
        try
        {
            _deleteAll.ExecuteNonQuery();
            _pendingDeleteAll = false;
            NoteSuccess();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _pendingDeleteAll = true;
            NoteFailure("could not delete all keys", e);
        }
    }

    public void Checkpoint()
    {
        if (_connection == null) return;
        FlushPending();
        try
        {
            // PASSIVE never waits for another process; what it cannot fold now is folded next time.
            _checkpoint.ExecuteNonQuery();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            Log.Warn("prefs: checkpoint failed (" + OneLine(e.Message) + ")");
        }
    }

    public void Dispose()
    {
        if (_connection == null) return;
        FlushPending();
        try
        {
            using var truncate = _connection.CreateCommand();
            truncate.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            truncate.ExecuteNonQuery();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            // What is in the log is safe; it is folded at the next open.
            Log.Info("prefs: final checkpoint skipped (" + OneLine(e.Message) + ")");
        }
        Close();
    }

    private void Set(string key, PreferenceValue value)
    {
        _memory.Put(key, value);
        if (_connection == null) return;
        try
        {
            RunUpsert(key, value);
            _pending.Remove(key);
            NoteSuccess();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _pending.Add(key);
            NoteFailure("could not save \"" + key + "\"", e);
        }
    }

    private void RunUpsert(string key, in PreferenceValue value)
    {
        _upsertKey.Value = key;
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                _upsertType.Value = TypeInt;
                _upsertInt.Value = value.Int;
                _upsertText.Value = DBNull.Value;
                break;
            case PreferenceKind.Float:
                // Text keeps NaN and infinities (SQLite stores a NaN real as NULL) and reads the same everywhere.
                _upsertType.Value = TypeFloat;
                _upsertInt.Value = DBNull.Value;
                _upsertText.Value = value.Float.ToString("R", CultureInfo.InvariantCulture);
                break;
            default:
                _upsertType.Value = TypeString;
                _upsertInt.Value = DBNull.Value;
                _upsertText.Value = value.String;
                break;
        }
        _upsert.ExecuteNonQuery();
    }

    private void RunDelete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    /// <summary>Writes what earlier failed to reach the disk: the memory value of each such key.</summary>
    private void FlushPending()
    {
        if (!_pendingDeleteAll && _pending.Count == 0) return;
        try
        {
            if (_pendingDeleteAll)
            {
                _deleteAll.ExecuteNonQuery();
                _pendingDeleteAll = false;
            }
            var keys = new List<string>(_pending);
            foreach (string key in keys)
            {
                if (_memory.TryGetValue(key, out var value)) RunUpsert(key, value);
                else RunDelete(key);
                _pending.Remove(key);
            }
            NoteSuccess();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            NoteFailure("could not save " + (_pending.Count + (_pendingDeleteAll ? 1 : 0)) + " pending change(s)", e);
        }
    }

    // One line for the first failure of a streak, so a dead disk does not flood the log.
    private void NoteFailure(string what, Exception e)
    {
        if (_failing) return;
        _failing = true;
        Log.Warn("prefs: " + what + " (" + OneLine(e.Message) + "); the value is kept in memory and saved at the next scene load");
    }

    private void NoteSuccess()
    {
        if (!_failing) return;
        _failing = false;
        Log.Info("prefs: saving works again");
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
        Execute("PRAGMA busy_timeout=" + BusyTimeoutMs.ToString(CultureInfo.InvariantCulture));
        string mode = Scalar("PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warn("prefs: " + _path + " runs in journal mode " + mode + " instead of WAL");
        Execute("PRAGMA synchronous=NORMAL");
        Execute("PRAGMA wal_autocheckpoint=0");
        string check = Scalar("PRAGMA quick_check");
        if (check != "ok") throw new SqliteException("integrity check failed: " + check, SqliteCorrupt);
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
        Load();
        Prepare();
    }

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
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, int_value, text_value) VALUES ($key, $type, $int, $text) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, text_value = excluded.text_value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();

        _checkpoint = _connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        _checkpoint.Prepare();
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

    private static bool IsDiskFault(Exception e) =>
        e is SqliteException || e is IOException || e is UnauthorizedAccessException || e is InvalidOperationException;

    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}

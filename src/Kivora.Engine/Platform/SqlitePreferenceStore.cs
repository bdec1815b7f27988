using System.Globalization;
using System.Text;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// The desktop preference store: <c>prefs.db</c> in the data folder, SQLite in WAL mode with
/// synchronous NORMAL, so a set that returned survives the process being killed.
/// All values are read once at open and kept in memory; every set writes through with a prepared
/// statement (tens of µs) and reads never touch the disk. Automatic checkpoints are off because
/// one stalls a frame for about 16 ms; <see cref="Checkpoint"/> does that work at a scene load, and
/// <see cref="CheckpointInBackground"/> the same on a worker.
/// A file that cannot be opened, is corrupt or has a table of another shape is moved aside (never deleted) and
/// a fresh store is used, with what could be read from it. A file that can be read but not written (a read-only
/// folder, a full disk) is played from and written again at a scene load once it can be; a disk that fails later
/// leaves the game running on the values in memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // SQLite waits this long for another process's lock before a write gives up.
    private const int BusyTimeoutMs = 250;

    // SQLite primary result codes after which the file itself is at fault and is moved aside.
    private const int SqliteError = 1, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteMismatch = 20,
        SqliteFormat = 24, SqliteNotADb = 26;
    // Another process holds the file for now.
    private const int SqliteBusy = 5, SqliteLocked = 6;

    private const string TypeInt = "int", TypeFloat = "float", TypeString = "string";

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

    // The one table the store has ever made; a table of another shape (a column more, a CHECK) would refuse saves.
    private const string TableSql = "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    // PASSIVE never waits for another process's readers or writers.
    private const string CheckpointSql = "PRAGMA wal_checkpoint(PASSIVE)";

    private static readonly string[] CompanionSuffixes = { "", "-wal", "-shm" };

    private readonly MemoryPreferenceStore _memory = new();
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly string _path;
    private SqliteDatabase _connection;
    // Write-through statements: no allocation per write and no wait for a lock beyond SQLite's own busy timeout.
    private SqliteStatement _upsert, _delete, _deleteAll, _checkpoint;
    private byte[] _keyBytes = new byte[128];
    private byte[] _textBytes = new byte[256];
    private string _lastError;
    private int _lastCode;
    private bool _pendingDeleteAll;
    private bool _failing;
    // The values were read but the file cannot be written: changes wait in _pending for a scene load that can.
    private bool _readOnly;
    // What a store moved aside for its shape still held, written into the fresh one.
    private MemoryPreferenceStore _carried;
    // Changes while the store runs on memory alone, with no file to retry.
    private int _memoryOnlyChanges;
    // A copy of a read-only database and its log, read where SQLite may write, while the store opens.
    private string _copyFolder;
    // The connection that folds the log in on a worker, and the fold under way.
    private SqliteDatabase _folder;
    private SqliteStatement _folderCheckpoint;
    private Task _fold;
    private bool _folderFailed;

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>. Never throws for a bad file or disk, only
    /// <see cref="StorePathException"/> when something other than a file is in its place and cannot be moved aside.
    /// </summary>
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
            EnterReadOnly("the data folder " + folder + " cannot be created: " + OneLine(e.Message));
            return;
        }
        MoveAsideWhatIsNotAFile(folder);
        Open();
    }

    /// <summary>
    /// Moves aside whatever stands in the place of <c>prefs.db</c> or its log files and is not a file (a named pipe
    /// would hang every read, a dangling link would never be written). Run before the store opens; the host runs it
    /// before the window opens too, so that a store it cannot use is reported at once.
    /// </summary>
    /// <exception cref="StorePathException">Such an entry cannot be moved aside.</exception>
    public static void MoveAsideWhatIsNotAFile(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        foreach (string suffix in CompanionSuffixes)
        {
            string what = PathProbe.Kind(path + suffix) switch
            {
                PathKind.Directory => "a folder",
                PathKind.DanglingLink => "a link to a file that does not exist",
                PathKind.Special => "a named pipe or a device",
                _ => null,
            };
            if (what == null) continue;
            string reason = (suffix.Length == 0 ? "" : "its " + suffix[1..] + " file is ") + what + ", not a file";
            // A log file that is no file goes alone: the database beside it is still read.
            string failure = MoveAside(path, reason, only: suffix.Length == 0 ? null : suffix);
            if (failure != null)
                throw new StorePathException(path + suffix, path + suffix + " is " + what + ", not a file, and cannot be moved aside (" + failure + ")");
        }
    }

    private void Open()
    {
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
                OpenForWriting();
                Load(_memory);
                Prepare();
                return;
            }
            catch (SqliteFailureException e) when (IsBroken(e))
            {
                Close();
                _memory.DeleteAll();
                unusable = OneLine(e.Message);
            }
            catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
            {
                // A read-only folder, a full disk, a lock held elsewhere: the file may well be fine, so it stays.
                Close();
                _memory.DeleteAll();
                string why = OneLine(e.Message);
                if (TryOpenReadOnly(why)) return;
                if (e is not SqliteFailureException { Code: SqliteCantOpen })
                {
                    Log.Warn("prefs: " + _path + " cannot be used (" + why + "); progress is kept in memory only");
                    return;
                }
                // Neither written nor read: as unusable as a damaged file.
                unusable = why;
            }
        }

        string failure = MoveAside(_path, unusable, _carried?.Count ?? 0);
        if (failure != null)
        {
            Log.Warn("prefs: " + _path + " is unusable (" + unusable + ") and cannot be moved aside (" + failure + "); progress is kept in memory only");
            _carried = null;
            return;
        }
        try
        {
            OpenForWriting();
            Prepare();
        }
        catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
        {
            Close();
            Log.Warn("prefs: a fresh " + _path + " cannot be created (" + OneLine(e.Message) + "); progress is kept in memory only");
        }
        CarryOver();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath => _path;

    /// <summary>False when the store runs on memory alone (the file could not be opened, created or written).</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>The file was read but cannot be written now; changes are kept and written at a scene load that can.</summary>
    public bool IsReadOnly => _readOnly;

    public bool SavesProgress => IsPersistent;

    /// <summary>Changes made that have not reached the file (after <see cref="Dispose"/>: those that never will).</summary>
    public int UnsavedChanges => PendingCount + _memoryOnlyChanges;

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
        if (_readOnly) _pending.Add(key);
        if (_connection == null)
        {
            CountMemoryOnly();
            return;
        }
        AfterWrite(RunDelete(key), key, "delete");
    }

    public void DeleteAll()
    {
        _memory.DeleteAll();
        if (_connection == null && !_readOnly)
        {
            CountMemoryOnly();
            return;
        }
        _pending.Clear();
        _pendingDeleteAll = true;
        if (_connection == null) return;
        AfterWrite(Run(_deleteAll), null, "delete all keys");
    }

    public void Checkpoint()
    {
        WaitForFold();
        if (_readOnly) TryWriteAgain();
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

    /// <summary>
    /// As <see cref="Checkpoint"/>, but the log is folded in on a worker through a connection of its own: the scene
    /// load does not wait for the disk (a fold takes 1 to 7 ms), and a write meanwhile appends to the log as ever.
    /// The failed writes kept in memory are still written here. Where the worker's connection cannot be had, the
    /// fold is done here as before.
    /// </summary>
    public void CheckpointInBackground()
    {
        WaitForFold();
        if (_readOnly || _connection == null || _folderFailed)
        {
            Checkpoint();
            return;
        }
        if (_failing) SetBusyTimeout(BusyTimeoutMs);
        if (FlushPending()) EndFailureStreak();
        else BeginFailureStreak("could not save the changes kept in memory");
        _fold = Task.Run(Fold);
    }

    /// <summary>Waits for a fold of the log still running on its worker (tests, the next checkpoint, the end).</summary>
    public void WaitForFold()
    {
        var fold = _fold;
        if (fold == null) return;
        _fold = null;
        fold.Wait();
    }

    // On the worker: nothing else touches the folding connection, and the main thread waits for the task before it
    // reads _folderFailed or closes the connection.
    private void Fold()
    {
        try
        {
            if (_folder == null)
            {
                _folder = SqliteDatabase.Open(_path, SqliteAccess.ReadWrite);
                // Closing it must never fold the log nor delete it: the main connection closes last and does that.
                _folder.SetCheckpointOnClose(false);
                _folderCheckpoint = _folder.Prepare(CheckpointSql, persistent: true);
            }
            if (_folderCheckpoint.Run()) return;
            int code = _folder.FailedCode;
            string error = Describe(_folder);
            // PASSIVE never waits for another process; what it cannot fold now is folded next time.
            if (IsLockCode(code)) Log.Info("prefs: checkpoint put off (" + error + ")");
            else Log.Warn("prefs: checkpoint failed (" + error + ")");
        }
        catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
        {
            _folderFailed = true;
            CloseFolder();
            Log.Info("prefs: the log cannot be folded in on a worker (" + OneLine(e.Message) + "); scene loads fold it themselves");
        }
    }

    private void CloseFolder()
    {
        _folderCheckpoint?.Dispose();
        _folderCheckpoint = null;
        _folder?.Dispose();
        _folder = null;
    }

    public void Dispose()
    {
        WaitForFold();
        CloseFolder();
        if (_readOnly && !TryWriteAgain())
        {
            if (PendingCount > 0) Log.Warn("prefs: " + PendingCount + " change(s) could not be saved (" + _path + " cannot be written)");
            return;
        }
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

    private void CountMemoryOnly()
    {
        if (!_readOnly) _memoryOnlyChanges++;
    }

    private int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    private void Set(string key, PreferenceValue value)
    {
        _memory.Put(key, value);
        if (_readOnly) _pending.Add(key);
        if (_connection == null)
        {
            CountMemoryOnly();
            return;
        }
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
            if (!_failing) BeginFailureStreak("could not " + action + (key == null ? "" : " " + Log.Quote(key)));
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
        _upsert.BindText(1, Utf8(key, ref _keyBytes));
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                _upsert.BindText(2, "int"u8);
                _upsert.BindInt(3, value.Int);
                _upsert.BindNull(4);
                break;
            case PreferenceKind.Float:
                // Text keeps NaN and the infinities (SQLite stores a NaN real as NULL) and reads the same in every culture.
                value.Float.TryFormat(_textBytes, out int length, "R", CultureInfo.InvariantCulture);
                _upsert.BindText(2, "float"u8);
                _upsert.BindNull(3);
                _upsert.BindText(4, _textBytes.AsSpan(0, length));
                break;
            default:
                _upsert.BindText(2, "string"u8);
                _upsert.BindNull(3);
                _upsert.BindText(4, Utf8(value.String, ref _textBytes));
                break;
        }
        return Run(_upsert);
    }

    private bool RunDelete(string key)
    {
        _delete.BindText(1, Utf8(key, ref _keyBytes));
        return Run(_delete);
    }

    /// <summary>Steps a statement to its end; on failure keeps SQLite's message in <see cref="_lastError"/>.</summary>
    private bool Run(SqliteStatement statement)
    {
        if (statement.Run()) return true;
        _lastCode = _connection.FailedCode;
        _lastError = Describe(_connection);
        return false;
    }

    private static string Describe(SqliteDatabase failed) =>
        OneLine(failed.FailedMessage) + ", code " + failed.FailedCode.ToString(CultureInfo.InvariantCulture);

    private void SetBusyTimeout(int ms) => _connection.SetBusyTimeout(ms);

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
        bool hasLog = PathProbe.Kind(_path + "-wal") == PathKind.File;
        if (PathProbe.Kind(_path) == PathKind.Missing) return hasLog ? "its log file is there but the database is missing" : null;
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return hasLog ? "the database is empty but its log file is not" : null;
        Span<byte> head = stackalloc byte[16];
        bool sqlite = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(DatabaseHeader);
        return sqlite ? null : "not an SQLite database file";
    }

    /// <summary>Opens the file for reading and writing, checks it and its table; the values are not read yet.</summary>
    private void OpenForWriting()
    {
        Connect(_path, SqliteAccess.ReadWriteCreate, checkShape: true);
        // SQLite opens a file it may not write for reading alone, and says so only here.
        if (_connection.IsReadOnly) throw new SqliteFailureException("the file can only be read", SqliteReadOnly);
        string mode = Scalar("PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warn("prefs: " + _path + " runs in journal mode " + mode + " instead of WAL");
        Execute("PRAGMA synchronous=NORMAL");
        Execute("PRAGMA wal_autocheckpoint=0");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
        // Opening a file in a read-only folder beside its log files succeeds, and only the first save would fail.
        try
        {
            Execute("BEGIN IMMEDIATE");
            Execute("ROLLBACK");
        }
        catch (SqliteFailureException e) when (IsLockCode(e.Code))
        {
            // Another process writes now; the file can be written all the same.
        }
        SetCheckpointOnClose(true);
    }

    private void Connect(string path, SqliteAccess access, bool checkShape, bool isUri = false)
    {
        _connection = SqliteDatabase.Open(path, access, isUri);
        // Until the file is known good, closing must not fold a log into it nor delete that log.
        SetCheckpointOnClose(false);
        SetBusyTimeout(BusyTimeoutMs);
        string check = Scalar("PRAGMA quick_check");
        if (check != "ok") throw new SqliteFailureException("integrity check failed: " + Log.Quote(check), SqliteCorrupt);
        if (checkShape) CheckShape();
    }

    /// <summary>A prefs table of another shape is read into <see cref="_carried"/> where it can be, then refused.</summary>
    private void CheckShape()
    {
        string problem = null;
        int rows = 0;
        using (var query = _connection.Query("SELECT type, name, sql FROM sqlite_master WHERE tbl_name = 'prefs' COLLATE NOCASE OR name = 'prefs' COLLATE NOCASE"))
        {
            while (query.Read())
            {
                rows++;
                string type = query.IsNull(0) ? "" : query.Text(0);
                string sql = query.IsNull(2) ? "" : query.Text(2);
                if (type != "table") problem ??= "it has a " + type + " " + Log.Quote(query.IsNull(1) ? "" : query.Text(1)) + " on the prefs table";
                else if (!string.Equals(Collapse(sql), TableSql, StringComparison.OrdinalIgnoreCase)) problem ??= "its prefs table has another shape: " + Log.Quote(sql);
            }
        }
        if (problem == null) return;
        _carried = new MemoryPreferenceStore();
        try
        {
            if (rows > 0) Load(_carried);
        }
        catch (SqliteFailureException)
        {
            // No columns of ours to read: nothing to carry over.
            _carried.DeleteAll();
        }
        throw new SqliteFailureException(problem, SqliteError);
    }

    private static string Collapse(string sql) => string.Join(' ', sql.Split((char[])null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Reads the file without writing it: the values to play with when the folder cannot be written. A file without
    /// its shared-memory file cannot be opened read-only in a read-only folder, unless as unchanging.
    /// </summary>
    private bool TryOpenReadOnly(string why)
    {
        if (PathProbe.Kind(_path) == PathKind.Missing)
        {
            EnterReadOnly(why);
            return true;
        }
        try
        {
            try
            {
                Connect(_path, SqliteAccess.ReadOnly, checkShape: false);
            }
            catch (SqliteFailureException e) when (e.Code != SqliteCorrupt && e.Code != SqliteNotADb)
            {
                // No shared-memory file to read the log through (none there, or a full disk left it empty): a log
                // with changes in it is read from a copy; else the database alone, as unchanging.
                Close();
                if (!HasLogContent() || !TryConnectToCopy())
                {
                    if (HasLogContent()) Log.Warn("prefs: the last changes in " + _path + "-wal cannot be read while the folder cannot be written");
                    Connect("file:" + EscapeForUri(_path) + "?immutable=1", SqliteAccess.ReadOnly, checkShape: false, isUri: true);
                }
            }
            Load(_memory);
        }
        catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
        {
            Close();
            DeleteCopy();
            _memory.DeleteAll();
            return false;
        }
        Close();
        DeleteCopy();
        EnterReadOnly(why);
        return true;
    }

    /// <summary>Copies the database and its log to a temporary folder and opens the copy, where SQLite can read the log.</summary>
    private bool TryConnectToCopy()
    {
        _copyFolder = Path.Combine(Path.GetTempPath(), "kivora-prefs-" + Guid.NewGuid().ToString("N"));
        string copy = Path.Combine(_copyFolder, FileName);
        try
        {
            Directory.CreateDirectory(_copyFolder);
            File.Copy(_path, copy);
            File.Copy(_path + "-wal", copy + "-wal");
            Connect(copy, SqliteAccess.ReadWrite, checkShape: false);
            return true;
        }
        catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
        {
            Close();
            DeleteCopy();
            return false;
        }
    }

    private void DeleteCopy()
    {
        if (_copyFolder == null) return;
        try
        {
            Directory.Delete(_copyFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Info("prefs: the temporary copy " + _copyFolder + " could not be removed (" + OneLine(e.Message) + ")");
        }
        _copyFolder = null;
    }

    private bool HasLogContent()
    {
        try
        {
            return PathProbe.Kind(_path + "-wal") == PathKind.File && new FileInfo(_path + "-wal").Length > 0;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            return true;
        }
    }

    // Characters that a file: URI would read as its own.
    private static string EscapeForUri(string path) => path.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23");

    private void EnterReadOnly(string why)
    {
        _readOnly = true;
        Log.Warn("prefs: progress cannot be saved: " + _path + " cannot be written (" + why + "); playing with the "
            + _memory.Count.ToString(CultureInfo.InvariantCulture) + " value(s) it holds and trying again at every scene load");
    }

    /// <summary>At a scene load, and at the end: opens the file for writing once it can be; the changes made since wait in _pending.</summary>
    private bool TryWriteAgain()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path));
            if (Inspect() != null) return false;
            foreach (string suffix in CompanionSuffixes)
                if (PathProbe.Kind(_path + suffix) is not (PathKind.File or PathKind.Missing)) return false;
            OpenForWriting();
            Prepare();
        }
        catch (Exception e) when (e is SqliteFailureException || e is IOException || e is UnauthorizedAccessException)
        {
            Close();
            _carried = null;
            return false;
        }
        _readOnly = false;
        Log.Info("prefs: " + _path + " can be written again; saving the " + PendingCount.ToString(CultureInfo.InvariantCulture) + " change(s) kept in memory");
        if (!FlushPending()) BeginFailureStreak("could not save the changes kept in memory");
        return true;
    }

    /// <summary>Writes what a store moved aside for its shape held into the fresh one, under the values set since.</summary>
    private void CarryOver()
    {
        var carried = _carried;
        _carried = null;
        if (carried == null) return;
        foreach (string key in carried.Keys())
        {
            if (_memory.HasKey(key) || !carried.TryGetValue(key, out var value)) continue;
            Set(key, value);
        }
    }

    private void SetCheckpointOnClose(bool on) => _connection.SetCheckpointOnClose(on);

    /// <summary>Reads every row; a row with a value of another type than its own (a BLOB, text in the int column) reads as missing.</summary>
    private void Load(MemoryPreferenceStore into)
    {
        using var reader = _connection.Query("SELECT typeof(key), key, typeof(type), type, typeof(int_value), int_value, typeof(text_value), text_value FROM prefs");
        while (reader.Read())
        {
            string key = reader.IsNull(1) ? null : reader.Text(1);
            if (reader.Text(0) != "text")
            {
                Log.Warn("prefs: a saved row has a key of type " + reader.Text(0) + " (" + Log.Quote(key) + "); it is not read");
                continue;
            }
            string type = reader.Text(2) == "text" ? reader.Text(3) : null;
            string text = reader.Text(6) == "text" ? reader.Text(7) : null;
            if (type == TypeInt && reader.Text(4) == "integer")
            {
                long value = reader.Int64(5);
                if (value >= int.MinValue && value <= int.MaxValue)
                {
                    into.Put(key, PreferenceValue.OfInt((int)value));
                    continue;
                }
            }
            else if (type == TypeFloat && text != null
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                into.Put(key, PreferenceValue.OfFloat(f));
                continue;
            }
            else if (type == TypeString && text != null)
            {
                into.Put(key, PreferenceValue.OfString(text));
                continue;
            }
            string shown = type == TypeInt ? reader.Text(4) + " " + Log.Quote(reader.IsNull(5) ? null : reader.Text(5))
                : reader.Text(6) + " " + Log.Quote(reader.IsNull(7) ? null : reader.Text(7));
            Log.Warn("prefs: saved key " + Log.Quote(key) + " holds an unreadable " + (type == null ? "untyped" : Log.Quote(type))
                + " value (" + shown + "); it reads as missing");
        }
    }

    private void Prepare()
    {
        _upsert = _connection.Prepare("INSERT INTO prefs (key, type, int_value, text_value) VALUES (?1, ?2, ?3, ?4) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, text_value = excluded.text_value", persistent: true);
        _delete = _connection.Prepare("DELETE FROM prefs WHERE key = ?1", persistent: true);
        _deleteAll = _connection.Prepare("DELETE FROM prefs", persistent: true);
        _checkpoint = _connection.Prepare(CheckpointSql, persistent: true);
    }

    private void Execute(string sql) => _connection.Execute(sql);

    private string Scalar(string sql) => _connection.Scalar(sql);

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

    /// <summary>
    /// Renames the database and its -wal/-shm files to <c>prefs.db.corrupt-&lt;UTC time&gt;</c>; null when done,
    /// else why not.
    /// </summary>
    private static string MoveAside(string path, string reason, int carried = 0, string only = null)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; PathTaken(target) || PathTaken(target + "-wal") || PathTaken(target + "-shm"); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            foreach (string suffix in CompanionSuffixes)
                if (only == null || only == suffix) MovePath(path + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            return OneLine(e.Message);
        }
        Log.Warn("prefs: " + path + " is unusable (" + reason + "); moved it aside to " + Path.GetFileName(target + (only ?? ""))
            + (only != null ? "" : " and started a fresh store")
            + (carried > 0 ? " with the " + carried.ToString(CultureInfo.InvariantCulture) + " value(s) it held" : ""));
        return null;
    }

    private static bool PathTaken(string path) => PathProbe.Kind(path) != PathKind.Missing;

    private static void MovePath(string from, string to)
    {
        // A link is moved as the link; a folder as the folder.
        var kind = PathProbe.Kind(from);
        if (kind == PathKind.Directory && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
        else if (kind != PathKind.Missing) File.Move(from, to);
    }

    /// <summary>The file itself is at fault (damaged, not ours, a table of another shape): it is moved aside.</summary>
    private static bool IsBroken(SqliteFailureException e)
    {
        int primary = e.Code & 0xFF;
        return primary == SqliteError || primary == SqliteCorrupt || primary == SqliteMismatch || primary == SqliteFormat || primary == SqliteNotADb;
    }

    private static bool IsLockCode(int code) => (code & 0xFF) == SqliteBusy || (code & 0xFF) == SqliteLocked;

    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}

using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// <see cref="IKeyValueStore"/> on one SQLite file in write-ahead-log mode. Every set and delete is its own
/// transaction (<see cref="SetStrings"/> makes one of several sets), run through a prepared statement and
/// committed before the call returns, so a process killed
/// right after a set keeps the value. synchronous=NORMAL: a commit survives a killed process; a power cut may
/// lose the newest commits but never corrupts the file.
/// <para>Every call holds one lock, so any thread may use a store; the game uses it from the main thread.</para>
/// <para>A value whose SQLite type is not the one the store writes (a hand edit with another tool) is read when
/// the conversion loses nothing: the integer 5000 as the text "5000", the real 5000.0 or the text "5000" as the
/// whole number 5000.</para>
/// <para>Once open, nothing throws into the game: an unreadable entry, a write the database refuses, a null or
/// malformed key, or a call after <see cref="Dispose"/> is reported through the error callback, and a read
/// then gives its default.</para>
/// </summary>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    public const string InMemoryPath = ":memory:";

    // A second process holding the write lock means the game runs twice; give up on the call after
    // this long instead of freezing the frame for the provider's default of 30 s.
    private const int BusyTimeoutSeconds = 2;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly Action<string> _logError;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;

    // Keys whose bad entry was already logged, so a value read every frame logs once, not every frame.
    private readonly HashSet<string> _reportedDamagedKeys = new(StringComparer.Ordinal);
    private bool _disposed;

    private KeyValueStore(SqliteConnection connection, string filePath, Action<string> logError)
    {
        _connection = connection;
        _logError = logError;
        FilePath = filePath;
        _select = Prepare("SELECT kind, value FROM entries WHERE key = $key", "$key");
        _exists = Prepare("SELECT 1 FROM entries WHERE key = $key", "$key");
        _upsert = Prepare(
            "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM entries");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    // Stored beside each value; floats are kept as their 32-bit pattern in the integer column.
    private enum Kind : long
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    // Decodes the value column as the provider gives it: long, double, string, byte[] or DBNull.
    private delegate bool Decoder<T>(object stored, out T value);

    public string FilePath { get; }

    /// <summary>
    /// Opens or creates the store at <paramref name="filePath"/>, creating missing folders.
    /// Throws <see cref="StoreUnavailableException"/> when the file cannot be used (for example it is not a
    /// SQLite database); the file is then left untouched. Later problems go to <paramref name="logError"/>
    /// (standard error when null).
    /// </summary>
    public static KeyValueStore Open(string filePath, Action<string>? logError = null)
    {
        var fullPath = CreateFolderFor(filePath);
        RejectForeignFile(fullPath);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection per store; without a pool, Dispose really closes the file.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        return Create(connectionString, fullPath, onDisk: true, logError ?? LogToStandardError);
    }

    /// <summary>A store with no file, private to this instance and gone on Dispose; otherwise the same behaviour.</summary>
    public static KeyValueStore OpenInMemory(Action<string>? logError = null)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = InMemoryPath, Pooling = false }.ToString();
        return Create(connectionString, InMemoryPath, onDisk: false, logError ?? LogToStandardError);
    }

    public int GetInt(string key, int defaultValue = 0) => Read(key, Kind.Int, defaultValue, TryDecodeInt, nameof(GetInt));

    public void SetInt(string key, int value) => Write(key, Kind.Int, value, nameof(SetInt));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, Kind.Float, defaultValue, TryDecodeFloat, nameof(GetFloat));

    public void SetFloat(string key, float value) =>
        Write(key, Kind.Float, BitConverter.SingleToInt32Bits(value), nameof(SetFloat));

    public string GetString(string key, string defaultValue = "") =>
        Read(key, Kind.String, defaultValue, TryDecodeString, nameof(GetString));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            _logError($"SetString('{key}') was given a null value; the stored value is kept.");
            return;
        }

        Write(key, Kind.String, value, nameof(SetString));
    }

    public void SetStrings(ReadOnlySpan<(string Key, string Value)> entries)
    {
        lock (_gate)
        {
            if (!IsOpen(nameof(SetStrings), entries.Length == 0 ? null : entries[0].Key))
            {
                return;
            }

            try
            {
                _begin.ExecuteNonQuery();
                try
                {
                    foreach (var (key, value) in entries)
                    {
                        if (CanSetString(key, value, nameof(SetStrings)))
                        {
                            Upsert(key, Kind.String, value);
                            _reportedDamagedKeys.Remove(key);
                        }
                    }

                    _commit.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    RollBackIfOpen();
                    throw;
                }
            }
            catch (SqliteException e)
            {
                var keys = string.Join("', '", entries.ToArray().Select(entry => entry.Key));
                _logError($"SetStrings('{keys}') could not write to '{FilePath}' ({e.Message}); the values were NOT saved.");
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            if (!CanUse(key, nameof(HasKey)))
            {
                return false;
            }

            try
            {
                _exists.Parameters[0].Value = key;
                return _exists.ExecuteScalar() is not null;
            }
            catch (SqliteException e)
            {
                _logError($"HasKey('{key}') could not read '{FilePath}' ({e.Message}); answering false.");
                return false;
            }
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!CanUse(key, nameof(DeleteKey)))
            {
                return;
            }

            try
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
                _reportedDamagedKeys.Remove(key);
            }
            catch (SqliteException e)
            {
                _logError($"DeleteKey('{key}') could not write to '{FilePath}' ({e.Message}); the key was NOT deleted.");
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (!IsOpen(nameof(DeleteAll), key: null))
            {
                return;
            }

            try
            {
                _deleteAll.ExecuteNonQuery();
                _reportedDamagedKeys.Clear();
            }
            catch (SqliteException e)
            {
                _logError($"DeleteAll() could not write to '{FilePath}' ({e.Message}); nothing was deleted.");
            }
        }
    }

    public void Save()
    {
    }

    /// <summary>
    /// Proves the file takes writes, with a write that is rolled back at once, so no entry changes. Throws
    /// <see cref="StoreUnavailableException"/> when it does not (a read-only file or folder).
    /// </summary>
    public void ProveWritable()
    {
        lock (_gate)
        {
            try
            {
                using var transaction = _connection.BeginTransaction();
                using var probe = _connection.CreateCommand();
                probe.Transaction = transaction;
                probe.CommandText = "INSERT OR REPLACE INTO entries (key, kind, value) VALUES ('', 0, NULL)";
                probe.ExecuteNonQuery();
                transaction.Rollback();
            }
            catch (SqliteException e)
            {
                throw new StoreUnavailableException(FilePath, $"it cannot be written ({e.Message})", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _select.Dispose();
            _exists.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _rollback.Dispose();
            _connection.Dispose();
        }
    }

    private static string CreateFolderFor(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath))
        {
            throw new StoreUnavailableException(filePath ?? "", "no file path was given");
        }

        try
        {
            var fullPath = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(fullPath);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return fullPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreUnavailableException(filePath, $"its folder cannot be created ({e.Message})", e);
        }
    }

    // SQLite takes a one-byte file for an empty database and writes over it, so check the header first.
    // An empty file is fine: it is what a store killed before its first checkpoint leaves beside its log.
    private static void RejectForeignFile(string fullPath)
    {
        if (!File.Exists(fullPath))
        {
            return;
        }

        Span<byte> header = stackalloc byte[SqliteHeader.Length];
        int length;
        try
        {
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(fullPath, $"the file cannot be read ({e.Message})", e);
        }

        if (length > 0 && !header[..length].SequenceEqual(SqliteHeader))
        {
            throw new StoreUnavailableException(fullPath, "the file is not a SQLite database (it does not start with the SQLite header)");
        }
    }

    private static KeyValueStore Create(string connectionString, string filePath, bool onDisk, Action<string> logError)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            if (onDisk)
            {
                ChooseJournal(connection, filePath, logError);
            }

            Execute(connection, CreateTable);
            return new KeyValueStore(connection, filePath, logError);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreUnavailableException(filePath, Describe(e), e);
        }
    }

    private static void ChooseJournal(SqliteConnection connection, string filePath, Action<string> logError)
    {
        var mode = Execute(connection, "PRAGMA journal_mode = WAL") as string;
        var wal = string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
        if (!wal)
        {
            logError($"'{filePath}' cannot use write-ahead logging (journal mode stays '{mode}'); writes stay durable but are slower.");
        }

        // NORMAL cannot corrupt the file on a power cut only with a write-ahead log; otherwise sync every commit.
        Execute(connection, wal ? "PRAGMA synchronous = NORMAL" : "PRAGMA synchronous = FULL");
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        raw.SQLITE_NOTADB => $"the file is not a SQLite database ({e.Message})",
        raw.SQLITE_CORRUPT => $"the database file is damaged ({e.Message})",
        raw.SQLITE_CANTOPEN => $"the file cannot be opened or created ({e.Message})",
        _ => e.Message,
    };

    private static void LogToStandardError(string message) => Console.Error.WriteLine($"[store] {message}");

    private static bool TryDecodeInt(object stored, out int value)
    {
        switch (stored)
        {
            case long whole when whole is >= int.MinValue and <= int.MaxValue:
                value = (int)whole;
                return true;
            case double real when real >= int.MinValue && real <= int.MaxValue && Math.Floor(real) == real:
                value = (int)real;
                return true;
            case string text when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
                && IsCanonical(text, value.ToString(CultureInfo.InvariantCulture)):
                return true;
            default:
                value = 0;
                return false;
        }
    }

    // The integer column holds the float's 32-bit pattern; a real or a text is taken when it is exactly a float.
    private static bool TryDecodeFloat(object stored, out float value)
    {
        switch (stored)
        {
            case long bits when bits is >= int.MinValue and <= int.MaxValue:
                value = BitConverter.Int32BitsToSingle((int)bits);
                return true;
            case double real when (float)real == real:
                value = (float)real;
                return true;
            case string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                && IsCanonical(text, value.ToString("R", CultureInfo.InvariantCulture)):
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    private static bool TryDecodeString(object stored, out string value)
    {
        switch (stored)
        {
            case string text:
                value = text;
                return true;
            case long whole:
                value = whole.ToString(CultureInfo.InvariantCulture);
                return true;
            case double real:
                value = real.ToString("R", CultureInfo.InvariantCulture);
                return true;
            default:
                value = "";
                return false;
        }
    }

    // A text reads as a number only in the form the number itself prints as, so " 5", "05" or "5e0" are not guessed at.
    private static bool IsCanonical(string text, string printed) => string.Equals(text, printed, StringComparison.Ordinal);

    private static Kind? DecodeKind(object stored) =>
        TryDecodeInt(stored, out var kind) && Enum.IsDefined((Kind)kind) ? (Kind)kind : null;

    private static string DescribeWanted(Kind kind) => kind switch
    {
        Kind.Int => "a 32-bit whole number",
        Kind.Float => "a 32-bit float",
        _ => "text",
    };

    private static string DescribeStored(object stored) => stored switch
    {
        long whole => $"the integer {whole.ToString(CultureInfo.InvariantCulture)}",
        double real => $"the real {real.ToString("R", CultureInfo.InvariantCulture)}",
        string text => $"the text {Quote(text)}",
        byte[] blob => $"a {blob.Length.ToString(CultureInfo.InvariantCulture)}-byte blob",
        _ => "NULL",
    };

    private static string Shown<T>(T value) => value switch
    {
        string text => Quote(text),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => "null",
    };

    private static string Quote(string text) =>
        text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..40]}…\" ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)";

    // A lone surrogate is written as U+FFFD, so two different malformed keys would share one entry.
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
            {
                continue;
            }

            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1]))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private T Read<T>(string key, Kind wanted, T defaultValue, Decoder<T> decode, string operation)
    {
        lock (_gate)
        {
            if (!CanUse(key, operation))
            {
                return defaultValue;
            }

            try
            {
                _select.Parameters[0].Value = key;
                using var row = _select.ExecuteReader();
                if (!row.Read())
                {
                    return defaultValue;
                }

                var storedKind = row.GetValue(0);
                if (DecodeKind(storedKind) is not { } kind)
                {
                    ReportBadEntry(key, operation, $"an entry of unknown kind (its kind column holds {DescribeStored(storedKind)})", Shown(defaultValue));
                    return defaultValue;
                }

                // A readable entry of another kind is an ordinary wrong-type read, not damage.
                if (kind != wanted)
                {
                    return defaultValue;
                }

                var stored = row.GetValue(1);
                if (decode(stored, out var value))
                {
                    return value;
                }

                ReportBadEntry(key, operation, $"{DescribeStored(stored)} where {DescribeWanted(wanted)} belongs", Shown(defaultValue));
                return defaultValue;
            }
            catch (SqliteException e)
            {
                _logError($"{operation}('{key}') could not read '{FilePath}' ({e.Message}); the default is used.");
                return defaultValue;
            }
        }
    }

    private void Write(string key, Kind kind, object value, string operation)
    {
        lock (_gate)
        {
            if (!CanUse(key, operation))
            {
                return;
            }

            try
            {
                Upsert(key, kind, value);
                _reportedDamagedKeys.Remove(key);
            }
            catch (SqliteException e)
            {
                _logError($"{operation}('{key}') could not write to '{FilePath}' ({e.Message}); the value was NOT saved.");
            }
        }
    }

    private void Upsert(string key, Kind kind, object value)
    {
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (long)kind;
        _upsert.Parameters[2].Value = value;
        _upsert.ExecuteNonQuery();
    }

    private bool CanSetString(string key, string value, string operation)
    {
        if (!CanUse(key, operation))
        {
            return false;
        }

        if (value is null)
        {
            _logError($"{operation}('{key}') was given a null value; the stored value is kept.");
            return false;
        }

        return true;
    }

    // Some failures end the transaction in SQLite itself; one still open is undone.
    private void RollBackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(_connection.Handle) == 0)
        {
            _rollback.ExecuteNonQuery();
        }
    }

    private void ReportBadEntry(string key, string operation, string found, string used)
    {
        if (_reportedDamagedKeys.Add(key))
        {
            _logError($"{operation}('{key}'): '{FilePath}' holds {found}; the default {used} is used until the key is set again.");
        }
    }

    private bool CanUse(string key, string operation)
    {
        if (!IsOpen(operation, key))
        {
            return false;
        }

        if (key is null)
        {
            _logError($"{operation} was called with a null key; the call was ignored.");
            return false;
        }

        if (!IsWellFormed(key))
        {
            _logError($"{operation}('{key}'): the key contains a lone UTF-16 surrogate and cannot be stored faithfully; the call was ignored.");
            return false;
        }

        return true;
    }

    private bool IsOpen(string operation, string? key)
    {
        if (_disposed)
        {
            _logError($"{operation}({(key is null ? "" : $"'{key}'")}) was called after the store '{FilePath}' was closed; the call was ignored.");
        }

        return !_disposed;
    }
}

using Microsoft.Data.Sqlite;

namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// A lasting store of integers by string key: one SQLite table in one file. Writes made through a
/// <see cref="KeyValueBatch"/> land together in one transaction or not at all. Every statement is
/// prepared once with parameters.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteParameter _getKey;
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _setKey;
    private readonly SqliteParameter _setValue;
    private KeyValueBatch? _openBatch;
    private bool _disposed;

    private KeyValueStore(SqliteConnection connection)
    {
        _connection = connection;

        _get = connection.CreateCommand();
        _get.CommandText = "SELECT value FROM store WHERE key = $key AND typeof(value) = 'integer'";
        _getKey = _get.Parameters.Add("$key", SqliteType.Text);
        _get.Prepare();

        _set = connection.CreateCommand();
        _set.CommandText = "INSERT INTO store (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _setKey = _set.Parameters.Add("$key", SqliteType.Text);
        _setValue = _set.Parameters.Add("$value", SqliteType.Integer);
        _set.Prepare();
    }

    /// <summary>The file the store lives in.</summary>
    public string Path => _connection.DataSource;

    /// <summary>
    /// Opens the store in <paramref name="path"/>, creating the file and its table when they are missing.
    /// Throws <see cref="SqliteException"/> when the file is not a store (or not a database at all).
    /// </summary>
    public static KeyValueStore Open(string path) => Open(path, readOnly: false);

    /// <summary>
    /// Opens the store in <paramref name="path"/> for reading only: nothing is created or written (for a
    /// folder that cannot be written). Throws <see cref="SqliteException"/> when the file is missing or
    /// is not a store.
    /// </summary>
    public static KeyValueStore OpenReadOnly(string path) => Open(path, readOnly: true);

    private static KeyValueStore Open(string path, bool readOnly)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using (var create = connection.CreateCommand())
            {
                // Read-only, the table must be there already; asking for it reads the schema, so that a
                // file that is not a store fails here rather than at the first key.
                create.CommandText = readOnly
                    ? "SELECT count(*) FROM sqlite_schema WHERE name = 'store'"
                    : "CREATE TABLE IF NOT EXISTS store (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";
                create.ExecuteNonQuery();
            }

            return new KeyValueStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when <paramref name="error"/> says that the store's file is damaged or is not a store at all
    /// (rather than, say, busy), so that it is worth setting aside.
    /// </summary>
    public static bool IsDamaged(Exception error) => error is SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt };

    /// <summary>The value stored under <paramref name="key"/>; false when there is none or it is not a 32-bit integer.</summary>
    public bool TryGet(string key, out int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _getKey.Value = key;
        using var reader = _get.ExecuteReader();
        if (reader.Read())
        {
            long stored = reader.GetInt64(0);
            if (stored is >= int.MinValue and <= int.MaxValue)
            {
                value = (int)stored;
                return true;
            }
        }

        value = 0;
        return false;
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="missing"/> when there is none.</summary>
    public int Get(string key, int missing = 0) => TryGet(key, out int value) ? value : missing;

    /// <summary>Stores one value in a transaction of its own.</summary>
    public void Set(string key, int value)
    {
        using var batch = Begin();
        batch.Set(key, value);
        batch.Commit();
    }

    /// <summary>
    /// Starts a transaction: the values set through the batch are stored together on
    /// <see cref="KeyValueBatch.Commit"/>, and none of them when the batch is disposed without it.
    /// </summary>
    public KeyValueBatch Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_openBatch != null)
        {
            throw new InvalidOperationException("A batch is already open on this store.");
        }

        _openBatch = new KeyValueBatch(this, _connection.BeginTransaction());
        return _openBatch;
    }

    /// <summary>How many keys the store holds.</summary>
    public int Count()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var count = _connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM store";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _openBatch?.Dispose();
        _get.Dispose();
        _set.Dispose();
        _connection.Dispose();
    }

    internal void SetInTransaction(SqliteTransaction transaction, string key, int value)
    {
        _set.Transaction = transaction;
        _setKey.Value = key;
        _setValue.Value = value;
        _set.ExecuteNonQuery();
    }

    internal void EndBatch(KeyValueBatch batch)
    {
        if (_openBatch == batch)
        {
            _openBatch = null;
            _set.Transaction = null;
        }
    }
}

/// <summary>Values set together in one transaction of a <see cref="KeyValueStore"/>.</summary>
public sealed class KeyValueBatch : IDisposable
{
    private readonly KeyValueStore _store;
    private readonly SqliteTransaction _transaction;
    private bool _done;

    internal KeyValueBatch(KeyValueStore store, SqliteTransaction transaction)
    {
        _store = store;
        _transaction = transaction;
    }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/> within the transaction.</summary>
    public void Set(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _store.SetInTransaction(_transaction, key, value);
    }

    /// <summary>Stores every value set so far, all together.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        try
        {
            _transaction.Commit();
        }
        finally
        {
            Finish();
        }
    }

    /// <summary>Drops the values unless they were committed.</summary>
    public void Dispose()
    {
        if (!_done)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _done = true;
        _transaction.Dispose();
        _store.EndBatch(this);
    }
}

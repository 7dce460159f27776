using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// A document every node serves alike, kept in revisions: a revision is written once and never changed, the highest
/// is the current one, and the server numbers them itself. Whoever publishes has checked the text first; each read
/// goes to the database, so a publish through any node or the operator command line is what every node serves next.
/// </summary>
public abstract class PublishedDocumentStore
{
    private readonly HostDatabase database;
    private readonly TimeProvider time;
    private readonly string insertNext;
    private readonly string insertFirst;
    private readonly string selectLatest;
    private readonly string selectHighest;
    private readonly string selectRevision;

    /// <param name="table">The store's own table (a name of this code, never outside input).</param>
    protected PublishedDocumentStore(HostDatabase database, TimeProvider time, string table)
    {
        this.database = database;
        this.time = time;
        // SQLite reads ON after a SELECT's FROM as a join unless a WHERE comes between.
        insertNext = $"INSERT INTO {table} (revision, data, published_ms) SELECT COALESCE(MAX(revision), 0) + 1, @data, @now FROM {table} WHERE TRUE ON CONFLICT (revision) DO NOTHING RETURNING revision;";
        insertFirst = $"INSERT INTO {table} (revision, data, published_ms) VALUES (1, @data, @now) ON CONFLICT (revision) DO NOTHING;";
        selectLatest = $"SELECT revision, data, published_ms FROM {table} ORDER BY revision DESC LIMIT 1;";
        selectHighest = $"SELECT MAX(revision) FROM {table};";
        selectRevision = $"SELECT revision, data, published_ms FROM {table} WHERE revision = @revision;";
    }

    /// <summary>
    /// Makes <paramref name="data"/> the current revision; when it is the current one's text already, nothing changes
    /// (<c>Published</c> false). Two publishers at once each get a revision of their own.
    /// </summary>
    public (bool Published, int Revision) Publish(string data)
    {
        while (true)
        {
            var current = Latest();
            if (current != null && current.Value.Data == data) return (false, current.Value.Revision);
            using var connection = database.Open();
            using var insert = connection.Command(insertNext);
            insert.AddParameter("@data", data);
            insert.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
            var revision = insert.ExecuteScalar();
            // Another publisher took the next revision in between: look again at what is current now.
            if (revision == null || revision is DBNull) continue;
            return (true, Convert.ToInt32(revision, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Publishes <paramref name="data"/> as the first revision when nothing was ever published; false when something
    /// was, which is then left as it is (a node starting with its seed never replaces an operator's revision).
    /// </summary>
    public bool Seed(string data)
    {
        using var connection = database.Open();
        using var insert = connection.Command(insertFirst);
        insert.AddParameter("@data", data);
        insert.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return insert.ExecuteNonQuery() == 1;
    }

    /// <summary>The current revision, or null when nothing was published.</summary>
    public PublishedDocument? Latest()
    {
        using var connection = database.Open();
        using var command = connection.Command(selectLatest);
        return Read(command);
    }

    /// <summary>The current revision's number only, or null when nothing was published.</summary>
    public int? LatestRevision()
    {
        using var connection = database.Open();
        using var command = connection.Command(selectHighest);
        var value = command.ExecuteScalar();
        return value == null || value is DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    /// <summary>One revision, or null when there is no such revision.</summary>
    public PublishedDocument? Revision(int revision)
    {
        using var connection = database.Open();
        using var command = connection.Command(selectRevision);
        command.AddParameter("@revision", (long)revision);
        return Read(command);
    }

    private static PublishedDocument? Read(System.Data.Common.DbCommand command)
    {
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new PublishedDocument(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
    }
}

/// <summary>One published revision: its number, its text as published, and when (Unix milliseconds).</summary>
public readonly record struct PublishedDocument(int Revision, string Data, long PublishedMs);

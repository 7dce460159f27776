using System.Data.Common;
using System.Globalization;
using HostServices.Store;

namespace HostServices.Data;

/// <summary>
/// The store catalog's revisions. A revision is written once and never changed: publishing the same revision again
/// is accepted only with identical content, and only a higher revision replaces the current one (the highest).
/// </summary>
public sealed class StoreCatalogStore(HostDatabase database, TimeProvider time)
{
    public (CatalogPublishOutcome Outcome, int Current) Publish(StoreCatalogDocument document)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        var current = Highest(connection, transaction);
        var existing = DataOf(connection, transaction, document.Revision);
        if (existing != null)
        {
            transaction.Commit();
            return (existing == document.DataJson ? CatalogPublishOutcome.Unchanged : CatalogPublishOutcome.RevisionTaken, current ?? document.Revision);
        }
        if (current != null && current > document.Revision)
        {
            transaction.Commit();
            return (CatalogPublishOutcome.Older, current.Value);
        }
        using (var insert = connection.Command("INSERT INTO store_catalogs (revision, data, published_ms) VALUES (@revision, @data, @now) ON CONFLICT (revision) DO NOTHING;", transaction))
        {
            insert.AddParameter("@revision", (long)document.Revision);
            insert.AddParameter("@data", document.DataJson);
            insert.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
            if (insert.ExecuteNonQuery() == 0)
            {
                // Another publisher stored this revision in between: the same rule applies to what it stored.
                var raced = DataOf(connection, transaction, document.Revision);
                transaction.Commit();
                return (raced == document.DataJson ? CatalogPublishOutcome.Unchanged : CatalogPublishOutcome.RevisionTaken, document.Revision);
            }
        }
        transaction.Commit();
        return (CatalogPublishOutcome.Published, document.Revision);
    }

    /// <summary>The current (highest) revision and its data object, or null when nothing was published.</summary>
    public (int Revision, string Data)? Current()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT revision, data FROM store_catalogs ORDER BY revision DESC LIMIT 1;");
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return (Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1));
    }

    private static int? Highest(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.Command("SELECT MAX(revision) FROM store_catalogs;", transaction);
        var value = command.ExecuteScalar();
        return value == null || value is DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    private static string? DataOf(DbConnection connection, DbTransaction transaction, int revision)
    {
        using var command = connection.Command("SELECT data FROM store_catalogs WHERE revision = @revision;", transaction);
        command.AddParameter("@revision", (long)revision);
        return command.ExecuteScalar() as string;
    }
}

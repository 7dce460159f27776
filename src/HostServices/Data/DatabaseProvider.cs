namespace HostServices.Data;

/// <summary>Which database holds the server's store: one SQLite file in the data folder, or a shared PostgreSQL database.</summary>
public enum DatabaseProvider
{
    Sqlite,
    Postgres,
}

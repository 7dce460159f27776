using System.Data.Common;

namespace HostServices.Data;

/// <summary>Recognises a write refused by a unique index, which the two providers report in their own ways.</summary>
public static class UniqueViolation
{
    private const int SQLITE_CONSTRAINT = 19;
    private const string POSTGRES_UNIQUE_VIOLATION = "23505";

    public static bool Is(DbException e) =>
        e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: SQLITE_CONSTRAINT } || e.SqlState == POSTGRES_UNIQUE_VIOLATION;
}

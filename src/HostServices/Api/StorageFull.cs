using System.Data.Common;

namespace HostServices.Api;

/// <summary>
/// A database that has no room left (SQLite's SQLITE_FULL, PostgreSQL's disk_full) refuses the write and rolls it
/// back, so nothing stored is damaged: the request is answered 503 in the usual error shape, and the log gets one line
/// for it instead of an unhandled exception.
/// </summary>
internal static class StorageFull
{
    private const int SQLITE_FULL = 13;
    private const string POSTGRES_DISK_FULL = "53100";

    public static void Map(WebApplication app)
    {
        var log = app.Logger;
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (DbException e) when (IsFull(e) && !context.Response.HasStarted)
            {
                // The route's pattern, never the path: the path holds what the client sent.
                var endpoint = context.GetEndpoint() is RouteEndpoint route ? route.RoutePattern.RawText : "?";
                log.LogError("the database is full: {Method} {Endpoint} answered 503 ({Error})", context.Request.Method, endpoint, e.Message);
                context.Response.Clear();
                context.Response.Headers.RetryAfter = "60";
                await ApiRequest.Error(StatusCodes.Status503ServiceUnavailable, "SERVICE_UNAVAILABLE", "The server has no room to store this now; try again later.")
                    .ExecuteAsync(context).ConfigureAwait(false);
            }
        });
    }

    private static bool IsFull(DbException e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException sqlite => (sqlite.SqliteErrorCode & 0xff) == SQLITE_FULL,
        Npgsql.PostgresException postgres => postgres.SqlState == POSTGRES_DISK_FULL,
        _ => false,
    };
}

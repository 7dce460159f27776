using HostServices.Data;

namespace HostServices.Api;

/// <summary>Counts every answer of 500 or above (a failure the server raised, or one it turned into an answer) per day.</summary>
internal static class ServerErrorCount
{
    public static void Map(WebApplication app, DailyCountStore counts)
    {
        app.Use(async (http, next) =>
        {
            var failed = false;
            try
            {
                await next(http).ConfigureAwait(false);
            }
            catch
            {
                failed = true;
                throw;
            }
            finally
            {
                if (failed || http.Response.StatusCode >= StatusCodes.Status500InternalServerError) Count(counts);
            }
        });
    }

    // The count must never turn one failure into another: a database that is down stays the failure it was.
    private static void Count(DailyCountStore counts)
    {
        try
        {
            counts.Add(DailyCountStore.SERVER_ERROR);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
        }
    }
}

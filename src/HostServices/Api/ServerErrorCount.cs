using HostServices.Data;

namespace HostServices.Api;

/// <summary>
/// Counts every answer of 500 or above (a failure the server raised, or one it turned into an answer) per day, except
/// 503: a busy or full server sheds work by design, and writing a count for each request it sheds would add to the load
/// that made it shed. The count is written once the answer has gone, so it never holds a response back.
/// </summary>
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
                var status = http.Response.StatusCode;
                if (failed || (status >= StatusCodes.Status500InternalServerError && status != StatusCodes.Status503ServiceUnavailable))
                {
                    http.Response.OnCompleted(() =>
                    {
                        Count(counts);
                        return Task.CompletedTask;
                    });
                }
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

using HostServices.Data;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace HostServices.Api;

/// <summary>
/// <c>/health</c>: the process answers (it touches no store, so it answers at once whatever the load); its body names the
/// schema the server runs. <c>/health/ready</c>: the database answers too, else 503 in the usual error shape. Both are
/// outside the work limit.
/// </summary>
internal static class HealthEndpoints
{
    private const string READY = "ready";

    /// <summary>How long the readiness check waits for the database before it counts as not answering.</summary>
    private static readonly TimeSpan readyTimeout = TimeSpan.FromSeconds(5);

    public static void Add(IServiceCollection services) =>
        services.AddHealthChecks().AddCheck<DatabaseAnswers>("database", tags: new[] { READY }, timeout: readyTimeout);

    public static void Map(WebApplication app)
    {
        var methods = new HttpMethodMetadata(new[] { HttpMethods.Get, HttpMethods.Head });
        app.MapHealthChecks("/health", new HealthCheckOptions
        {
            Predicate = static _ => false,
            ResponseWriter = static (http, _) => Results.Json(new { status = "ok", schemaVersion = HostDatabase.SchemaVersion }).ExecuteAsync(http),
        }).WithMetadata(methods);
        app.MapHealthChecks("/health/ready", new HealthCheckOptions
        {
            Predicate = static check => check.Tags.Contains(READY),
            ResultStatusCodes =
            {
                [HealthStatus.Healthy] = StatusCodes.Status200OK,
                [HealthStatus.Degraded] = StatusCodes.Status503ServiceUnavailable,
                [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
            },
            ResponseWriter = static (http, report) => (report.Status == HealthStatus.Healthy
                ? Results.Json(new { status = "ready", schemaVersion = HostDatabase.SchemaVersion })
                : ApiRequest.Error(StatusCodes.Status503ServiceUnavailable, "NOT_READY", "The database does not answer.")).ExecuteAsync(http),
        }).WithMetadata(methods);
    }

    /// <summary>One round trip to the database on a connection of the server's pool.</summary>
    private sealed class DatabaseAnswers(HostDatabase database) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                await using var connection = database.Open();
                await using var command = connection.CreateCommand();
                command.CommandText = "SELECT 1;";
                await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
            {
                // The reason stays out of the answer: it can name the database's host and user.
                return HealthCheckResult.Unhealthy(e.GetType().Name);
            }
        }
    }
}

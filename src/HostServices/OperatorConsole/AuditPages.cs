/*
 * Serves the audit trail at GET /audit as one HTML table. Each request reads the trail again, so a
 * reload shows actions recorded since the last one.
 */
namespace HostServices.OperatorConsole;

/// <summary>The audit trail: every operator action, newest first, who did it, when and from where.</summary>
public static class AuditPages
{
    /// <summary>
    /// Both the limit passed to AuditTrail and the number named in the page's text, so the two stay
    /// in step.
    /// </summary>
    public const int SHOWN = 200;

    public static void Map(WebApplication app, ConsoleContext console)
    {
        app.MapGet("/audit", (HttpContext http) =>
        {
            var rows = Html.Join(console.Operators.AuditTrail(SHOWN).Select(e =>
                Html.Of($"<tr><td>{Html.Time(e.AtMs)}</td><td>{e.Operator}</td><td>{e.Action}</td><td>{e.Detail}</td><td>{e.Source}</td></tr>")));
            return ConsolePage.Page(http, "Audit", Html.Of($"""
                <p>The last {SHOWN} operator actions, in the console and on the command line, newest first. Times are UTC.</p>
                <table><thead><tr><th>When</th><th>Operator</th><th>Action</th><th>On</th><th>From</th></tr></thead><tbody>{rows}</tbody></table>
                """));
        });
    }
}

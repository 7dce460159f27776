using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// Holds local saving back while a cloud snapshot is applied: the outermost enter pushes one level of save suppression
/// and the matching exit pops it, so the apply's many changes end in the one write of its commit.
/// </summary>
public static class HostProjectionScope
{
    public static bool IsActive => Depth > 0;

    public static int Depth => OnlineRuntime.Peek()?.ProjectionDepth ?? 0;

    public static void Enter()
    {
        var online = OnlineRuntime.Current;
        if (online.ProjectionDepth == 0) SaveController.PushSuppression();
        online.ProjectionDepth++;
    }

    public static void Exit()
    {
        var online = OnlineRuntime.Current;
        if (online.ProjectionDepth <= 0)
        {
            online.ProjectionDepth = 0;
            return;
        }
        online.ProjectionDepth--;
        if (online.ProjectionDepth == 0) SaveController.PopSuppression();
    }

    /// <summary>Forgets the nesting; the save store forgets its suppression in its own reset.</summary>
    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online != null) online.ProjectionDepth = 0;
    }
}

using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// Holds local saving back while a cloud snapshot is applied: the outermost enter pushes one level of save suppression
/// and the matching exit pops it, so the apply's many changes end in the one write of its commit.
/// </summary>
public static class HostProjectionScope
{
    private static int depth;

    public static bool IsActive => depth > 0;

    public static int Depth => depth;

    public static void Enter()
    {
        if (depth == 0) SaveController.PushSuppression();
        depth++;
    }

    public static void Exit()
    {
        if (depth <= 0)
        {
            depth = 0;
            return;
        }
        depth--;
        if (depth == 0) SaveController.PopSuppression();
    }

    /// <summary>Forgets the nesting; the save store forgets its suppression in its own reset.</summary>
    public static void ResetForColdStart() => depth = 0;
}

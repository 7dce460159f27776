namespace NuvaroSDK.Host;

/// <summary>
/// Holds local saving back while a cloud snapshot is applied: the outermost enter pushes one level of save suppression
/// and the matching exit pops it, so the apply's many changes end in the one write of its commit (the running game's
/// <see cref="SnapshotApplyHold"/>).
/// </summary>
public static class HostProjectionScope
{
    public static bool IsActive => Depth > 0;

    public static int Depth => OnlineRuntime.Peek()?.Projection.Depth ?? 0;

    public static void Enter() => OnlineRuntime.Current.Projection.Enter();

    public static void Exit() => OnlineRuntime.Current.Projection.Exit();

    /// <summary>Forgets the nesting; the save store forgets its suppression in its own reset.</summary>
    public static void ResetForColdStart() => OnlineRuntime.Peek()?.Projection.Forget();
}

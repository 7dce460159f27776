using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// The nesting of cloud snapshot applies of one online runtime, behind <see cref="HostProjectionScope"/>: the outermost
/// enter pushes one level of save suppression and the matching exit pops it.
/// </summary>
public sealed class SnapshotApplyHold
{
    public int Depth { get; private set; }

    public void Enter()
    {
        if (Depth == 0) SaveController.PushSuppression();
        Depth++;
    }

    public void Exit()
    {
        if (Depth <= 0)
        {
            Depth = 0;
            return;
        }
        Depth--;
        if (Depth == 0) SaveController.PopSuppression();
    }

    /// <summary>Forgets the nesting; the save store forgets its suppression in its own reset.</summary>
    public void Forget() => Depth = 0;
}

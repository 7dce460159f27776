using Ludix.Diagnostics;

namespace Corvane.Modules.Initialization;

/// <summary>
/// One step the loading screen waits for (a consent step, the online layer's start). The loading routine activates the
/// tasks one after another; each reports its end once through <see cref="CompleteTask"/>.
/// </summary>
public abstract class LoadingTask
{
    public bool IsActive { get; private set; }

    public bool IsFinished { get; private set; }

    public CompleteStatus Status { get; private set; }

    /// <summary>Raised once, when the task finishes.</summary>
    public event Action<CompleteStatus>? OnTaskCompleted;

    /// <summary>Starts the task. A task that throws while starting has failed; the error stops here so the loading goes on.</summary>
    public void Activate()
    {
        IsActive = true;
        try
        {
            OnTaskActivated();
        }
        catch (Exception e)
        {
            Log.Error($"[Loading]: {GetType().Name} failed to start: {e.GetType().Name}: {e.Message}");
            if (!IsFinished) CompleteTask(CompleteStatus.Failed);
        }
    }

    /// <summary>Finishes the task with the status; a task that has already finished ignores the call.</summary>
    public void CompleteTask(CompleteStatus status)
    {
        if (IsFinished) return;
        Status = status;
        IsFinished = true;
        OnTaskCompleted?.Invoke(status);
    }

    protected abstract void OnTaskActivated();
}

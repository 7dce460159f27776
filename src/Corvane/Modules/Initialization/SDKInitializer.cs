using System.Collections;
using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>
/// Collects the SDK behaviours and task behaviours on its own object (in component order), hands their tasks to the
/// loading routine, and tells the behaviours once every task has finished. The online layer plugs in here.
/// </summary>
public sealed class SDKInitializer : Component
{
    public const string OBJECT_NAME = "[SDK Initializer]";

    public SDKBehavior[] behaviors = Array.Empty<SDKBehavior>();

    public ISDKTaskBehavior[] tasksBehaviors = Array.Empty<ISDKTaskBehavior>();

    public bool isCompleted;

    public void Init()
    {
        isCompleted = false;
        behaviors = Collect<SDKBehavior>();
        foreach (var behavior in behaviors) behavior.Init();
        tasksBehaviors = Collect<ISDKTaskBehavior>();
        foreach (var taskBehavior in tasksBehaviors)
        {
            taskBehavior.Init(this);
            GameLoading.AddTask(taskBehavior.Task);
        }
        StartRoutine(WaitForTasks());
    }

    private T[] Collect<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in GameObject.Components)
        {
            if (component is T t && !component.IsDestroyed) found.Add(t);
        }
        return found.ToArray();
    }

    private IEnumerator WaitForTasks()
    {
        while (!AllTasksFinished()) yield return null;
        isCompleted = true;
        foreach (var behavior in behaviors) behavior.OnUserConsentReceived();
    }

    private bool AllTasksFinished()
    {
        foreach (var taskBehavior in tasksBehaviors)
        {
            if (!taskBehavior.Task.IsFinished) return false;
        }
        return true;
    }
}

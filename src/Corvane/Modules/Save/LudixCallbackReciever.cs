using System.Collections;
using Ludix.Core;
using Ludix.Routines;

namespace Corvane.Modules.Save;

/// <summary>
/// The save store's scene-side listener on "[SAVE CALLBACK RECIEVER]": keeps the save's play time running every frame,
/// saves when the window loses focus and when the game quits, and runs the auto-save timer. Each save writes only when
/// something changed and no transaction is open; its disk work runs on the store's background writer, which the quit
/// waits for.
/// </summary>
public sealed class LudixCallbackReciever : Component
{
    public const string OBJECT_NAME = "[SAVE CALLBACK RECIEVER]";

    private Routine? autoSave;

    /// <summary>Restarts the timer: every <paramref name="delay"/> seconds of game time; 0 or less stops it.</summary>
    public void StartAutoSave(float delay)
    {
        StopRoutine(autoSave);
        autoSave = delay > 0f ? StartRoutine(AutoSave(delay)) : null;
    }

    /// <summary>Stops the timer (the store's session has ended).</summary>
    public void StopAutoSave()
    {
        StopRoutine(autoSave);
        autoSave = null;
    }

    protected override void Update()
    {
        SaveController.UpdateTime(Ludix.Timing.Time.RealtimeSinceStartup);
        SaveController.CollectWrites();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveController.Save(forceSave: false, useThreads: true);
    }

    protected override void OnApplicationQuit()
    {
        SaveController.UpdateTime(Ludix.Timing.Time.RealtimeSinceStartup);
        SaveController.Save(forceSave: false, useThreads: true);
        SaveController.WaitForPendingWrites();
    }

    private static IEnumerator AutoSave(float delay)
    {
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            yield return wait;
            SaveController.Save(forceSave: false, useThreads: true);
        }
    }
}

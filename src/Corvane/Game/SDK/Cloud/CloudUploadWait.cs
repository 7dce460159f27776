namespace NuvaroSDK.Host;

/// <summary>
/// Waits for an upload the cloud was asked for when no frames run any more (the quit): the SDK builds its snapshot and
/// reports its states through the main thread, so the wait runs that work itself between short sleeps, until the watch
/// has its answer or the limit has passed. The limit is in the clock's seconds, so a close never hangs.
/// </summary>
internal static class CloudUploadWait
{
    /// <summary>Milliseconds slept between two rounds of main-thread work.</summary>
    public const int STEP_MILLISECONDS = 2;

    public static CloudUploadOutcome Run(CloudUploadWatch watch, Action pump, Func<double> seconds, double limitSeconds)
    {
        var deadline = seconds() + limitSeconds;
        while (true)
        {
            pump();
            if (watch.Outcome != CloudUploadOutcome.Waiting) return watch.Outcome;
            if (seconds() >= deadline) return CloudUploadOutcome.Waiting;
            Thread.Sleep(STEP_MILLISECONDS);
        }
    }
}

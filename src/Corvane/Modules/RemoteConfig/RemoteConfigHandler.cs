using System.Collections;
using Corvane.Callbacks;
using Ludix.Core;
using Ludix.Timing;

namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// A source of the remote configuration text, on the initializer's object. The loading routine waits for it at most
/// <see cref="TIMEOUT"/> seconds of real time.
/// </summary>
public abstract class RemoteConfigHandler : Component
{
    public const float TIMEOUT = 20f;

    /// <summary>Starts fetching the text.</summary>
    public abstract void Init();

    public abstract bool IsLoaded();

    /// <summary>Hands the fetched text to <see cref="RemoteConfigController"/>.</summary>
    public abstract void OnConfigLoaded();

    public abstract void OnTimeout();

    /// <summary>A routine that waits for the text and reports once whether it arrived in time.</summary>
    public IEnumerator LoadConfig(SimpleBoolCallback configLoaded)
    {
        Init();
        var deadline = Time.RealtimeSinceStartup + TIMEOUT;
        while (true)
        {
            if (IsLoaded())
            {
                OnConfigLoaded();
                configLoaded(true);
                yield break;
            }
            if (Time.RealtimeSinceStartup > deadline)
            {
                OnTimeout();
                configLoaded(false);
                yield break;
            }
            yield return null;
        }
    }
}

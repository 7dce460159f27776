using Ludix.Diagnostics;

namespace Corvane.Modules.Tweening.Easing;

/// <summary>
/// The custom easings of one game session, registered by the hash of their names. The linear "default" one is always
/// there and answers for a missing name; <see cref="Ease"/>'s custom-easing operations forward here.
/// </summary>
public sealed class CustomEasings
{
    private static readonly CustomEasingFunction builtInDefault = new(Ease.DEFAULT_CUSTOM_EASING_NAME, EasingCurve.Linear01);
    private static readonly int defaultHash = Ease.GetNameHash(Ease.DEFAULT_CUSTOM_EASING_NAME);

    private readonly Dictionary<int, CustomEasingFunction> byHash = new();

    public CustomEasings() => byHash[builtInDefault.NameHash] = builtInDefault;

    /// <summary>The easing registered under the name; the default one, with an error in the log, when there is none.</summary>
    public IEasingFunction Get(string name)
    {
        if (name != null && byHash.TryGetValue(Ease.GetNameHash(name), out var easing)) return easing;
        Log.Error("[Tween]: Custom easing " + name + " is missing!");
        return byHash[defaultHash];
    }

    /// <summary>The easing registered under the hash; the default one, with an error in the log, when there is none.</summary>
    public IEasingFunction Get(int nameHash)
    {
        if (byHash.TryGetValue(nameHash, out var easing)) return easing;
        Log.Error("[Tween]: Custom easing is missing!");
        return byHash[defaultHash];
    }

    /// <summary>Registers easings by the hash of their names; a later one with the same name replaces the earlier, and one named "default" replaces the default.</summary>
    public void Register(IEnumerable<CustomEasingFunction>? easings)
    {
        if (easings == null) return;
        foreach (var easing in easings)
        {
            if (easing == null) continue;
            byHash[easing.NameHash] = easing;
        }
    }
}

using Ludix.Core;

namespace Corvane.Modules.Session;

/// <summary>
/// The session's one scene component of type <typeparamref name="T"/> (the game scene's controller, the menu's, the
/// camera's): the component puts itself in when it wakes and takes itself out when it is destroyed, and the static
/// fronts of its class act on whatever is in the slot.
/// </summary>
/// <remarks>
/// Reading and clearing never begin a session: a scene torn down after a cold start finds no slot, and a front asked
/// for its component before any scene set one answers null without starting a run.
/// </remarks>
public sealed class SceneSlot<T> where T : Component
{
    private T? value;

    /// <summary>The component in the slot of the current session, or null (it may be destroyed; the front decides).</summary>
    public static T? Current => GameSession.FindCurrent<SceneSlot<T>>()?.value;

    /// <summary>Makes <paramref name="component"/> the session's one of its kind.</summary>
    public static void Set(T? component) => GameSession.Current.Get<SceneSlot<T>>().value = component;

    /// <summary>Empties the slot if <paramref name="component"/> is the one in it (its scene is going).</summary>
    public static void Clear(T component)
    {
        if (GameSession.FindCurrent<SceneSlot<T>>() is { } slot && ReferenceEquals(slot.value, component)) slot.value = null;
    }

    /// <summary>Empties the slot whatever is in it (the cold start's front).</summary>
    public static void Forget() => GameSession.ForgetCurrent<SceneSlot<T>>();
}

using Ludix.Core;
namespace Ludix.UI;

/// <summary>Fades a UI subtree as one (alpha multiplies down the tree) and can stop it from taking input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Buttons and input fields below take no clicks or typing while false.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>While false, ray casts pass through this subtree to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the groups on and above an object let it be used.</summary>
    internal static bool AllowsInteraction(GameObject gameObject)
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && !group.Interactable) return false;
        }
        return true;
    }
}

namespace Ludix;

/// <summary>Fades a UI subtree as one (alpha multiplies down the tree) and can stop it from taking input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

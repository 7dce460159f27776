namespace Corvane.Modules.Initialization;

/// <summary>Where the consent step pretends the player is, for testing its forms.</summary>
public enum UMPDebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}

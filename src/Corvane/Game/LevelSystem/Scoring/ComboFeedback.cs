using System.Numerics;
using Ludix.Routines;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// What the combo's feedback keeps for the session's game scene: the scene's combo component, its tiers by level,
/// where the last line of the burst was, and the application waiting for its quiet time. The counters are the round's.
/// </summary>
public sealed class ComboFeedback
{
    public ComboManager? Manager { get; set; }

    public FloatingTextData[] SortedFloatingTexts { get; set; } = Array.Empty<FloatingTextData>();

    public Vector3 LastComboPosition { get; set; }

    public Routine? PendingApplication { get; set; }

    /// <summary>The combo or score text on screen now; a new one takes its place, so two never overlap.</summary>
    public FloatingText? Shown { get; set; }
}

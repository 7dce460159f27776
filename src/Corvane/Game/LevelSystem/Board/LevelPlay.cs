using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// What the play controller presents in the session's game scene: the scene's controller and dragged figure, the board
/// skin and the board's cells, the play flags the dock and the pages read, the no-moves countdown, the placement being
/// animated and the preview's meshes. The rules themselves are the session's <see cref="Round"/>.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public LevelController? Controller { get; set; }

    public FloatingFigureBehavior? FloatingFigure { get; set; }

    public LevelSkinData? Skin { get; set; }

    /// <summary>The cells of the current board, which draw the round's board model.</summary>
    public LevelRepresentation? Board { get; set; }

    public LevelSave? LevelSave { get; set; }

    public bool IsLevelLoaded { get; set; }

    public bool IsGameActive { get; set; }

    public bool IsAnimationPlaying { get; set; }

    public IWinCondition? WinCondition { get; set; }

    /// <summary>The one-second countdown after the no-moves event, while it runs.</summary>
    public TweenCase? FailCountdown { get; set; }

    /// <summary>The placement whose cells are being shown; null outside the board's part of a placement.</summary>
    public PlacementOutcome? Presented { get; set; }

    /// <summary>The last placement shown on the board, whose dock and score part follows when the drag has ended.</summary>
    public PlacementOutcome? Pending { get; set; }

    /// <summary>The pieces of the presented placement shown so far; the target is checked at the piece that met it.</summary>
    public int PiecesShown { get; set; }

    /// <summary>How many pieces the current placement has sent flying, which staggers their flights.</summary>
    public int PickedCollectableIndex { get; set; }

    /// <summary>Preview meshes kept per quad count, so a drag allocates none in its steady state.</summary>
    public Mesh?[] PreviewMeshes { get; set; } = Array.Empty<Mesh?>();

    public int PreviewCount { get; set; }

    public void KillFailCountdown()
    {
        FailCountdown?.Kill();
        FailCountdown = null;
    }

    public void Dispose() => KillFailCountdown();
}

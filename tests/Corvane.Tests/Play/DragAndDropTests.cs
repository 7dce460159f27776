/*
 * Picks figures from the dock with a simulated pointer, moves them over the board and checks
 * snapping, previews, placement, scoring and the next deal. Each test prepares the board and
 * usually the three dock slots, then presses, moves and releases in that order. Cells are given as
 * x and y with y = 0 at the bottom, whereas board drawings list the top row first; Rows converts
 * back to that form for comparison.
 */
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.UI;
using Ludix.Mathematics;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class DragAndDropTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own scene and Dispose
    /// ends it.
    /// </summary>
    private readonly PlayScene scene = new(new ActiveSession(GameMode.Classic, 0));

    public void Dispose() => scene.Dispose();

    [Fact]
    public void PickDragSnapAndDrop_PlacesTheFigureAndUsesTheSlot()
    {
        PlayScene.Deal(PlayScene.Figure("XX", "XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        scene.Press(0);
        Assert.True(PlayScene.Floating.IsSelected);
        Assert.False(PlayScene.Dock.Elements[0].IsActive);
        Assert.False(PlayScene.Dock.Elements[0].FigureVisuals.IsVisible);
        // The dragged figure is drawn at the board's cell size and sits above the pointer.
        Assert.Equal(PlayScene.Board.elementSize.X, PlayScene.Floating.FigureVisuals.ElementSize, 3);
        Assert.True(PlayScene.Floating.FigureVisuals.ElementSize > PlayScene.Dock.Elements[0].FigureVisuals.ElementSize);
        Assert.True(PlayScene.Floating.FigureVisuals.Transform!.Position.Y > InputController.PointerWorldPosition.Y);

        scene.MoveTo(PlayScene.PointerFor(0, 2, 3));
        Assert.True(PlayScene.Floating.IsSnapped);
        Assert.Equal(new Vector2Int(2, 3), PlayScene.Floating.SnapGridPosition);
        // A 2x2 figure snapped at (2, 3) covers x 2 to 3 and y 3 to 4, so this is its far corner.
        // The preview must mark it without occupying it.
        Assert.True(PlayScene.Board.LevelMatrix[3, 4].IsPreviewActive);
        Assert.False(PlayScene.Board.LevelMatrix[3, 4].IsOccupied);

        scene.Release();
        Assert.False(PlayScene.Floating.IsSelected);
        Assert.Equal(new[] { "........", "........", "........", "..XX....", "..XX....", "........", "........", "........" }, Rows());
        Assert.False(PlayScene.Board.LevelMatrix[3, 4].IsPreviewActive);
        Assert.False(PlayScene.Dock.Elements[0].IsActive);
        // One point for each of the four cells placed, as no line was completed.
        Assert.Equal(4, Score.Value);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void ReleasingOverTheBoardWhereTheFigureNeverFitted_ReturnsItToItsSlot()
    {
        // The four gaps are all single cells, so a figure two cells wide fits nowhere, although
        // the pointer is taken to an empty one at (2, 4).
        PlayScene.Fill("XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XX.XX.XX", "XXXXXXXX", "X.XXXX.X", "XXXXXXXX", "XXXXXXXX");
        var before = Rows();
        PlayScene.Deal(PlayScene.Figure("XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        scene.Press(0);
        scene.MoveTo(PlayScene.PointerFor(0, 2, 4));
        Assert.False(PlayScene.Floating.IsSnapped);
        scene.Release();

        Assert.False(PlayScene.Floating.IsSelected);
        Assert.True(PlayScene.Dock.Elements[0].IsActive);
        Assert.True(PlayScene.Dock.Elements[0].FigureVisuals.IsVisible);
        Assert.Equal(before, Rows());
        Assert.Equal(0, Score.Value);
        // The figure flies home from where it was let go and settles in its slot.
        scene.Host.Advance(0.3f);
        Assert.Equal(Vector3.Zero, PlayScene.Dock.Elements[0].FigureVisuals.Transform!.LocalPosition);
    }

    /// <summary>
    /// The snap distance lies between the two offsets. At 0.7 of a cell the nearest cell is already
    /// the occupied neighbour, yet the snap at (3, 3) holds; at 0.95 it is lost and the release
    /// places nothing.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.95f, false)]
    public void ASnappedFigure_StaysSnappedOverOccupiedCellsUntilItMovesPastTheSnapDistance(float cellsToTheRight, bool staysSnapped)
    {
        PlayScene.Fill("........", "........", "........", "........", "....XXXX", "........", "........", "........");
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        scene.Press(0);
        // Straight onto the cell's centre, so the snap is taken there whatever path leads from the dock.
        scene.MoveTo(PlayScene.PointerFor(0, 3, 3), frames: 1);
        Assert.Equal(new Vector2Int(3, 3), PlayScene.Floating.SnapGridPosition);

        var cell = PlayScene.Board.elementSize.X;
        // The figure floats above the pointer, so the pointer position is worked out from where
        // the figure should be, not from the cell itself.
        var moved = PlayScene.Floating.GetPointerWorldPositionFor(PlayScene.Dock.Elements[0].Figure!, PlayScene.CellCentre(3, 3) + new Vector3(cell * cellsToTheRight, 0f, 0f));
        scene.MoveTo(PlayScene.ScreenOf(moved));

        // Confirms that the neighbour is occupied; if it were free, the figure could simply snap
        // there and the case would prove nothing.
        Assert.True(PlayScene.Board.LevelMatrix[4, 3].IsOccupied);
        Assert.Equal(staysSnapped, PlayScene.Floating.IsSnapped);
        Assert.Equal(staysSnapped, PlayScene.Board.LevelMatrix[3, 3].IsPreviewActive);
        scene.Release();
        Assert.Equal(staysSnapped, PlayScene.Board.LevelMatrix[3, 3].IsOccupied);
    }

    [Fact]
    public void AFigureThatCompletesARowAndAColumn_PreviewsBothLinesAndClearsThem()
    {
        // Row y = 3 and column x = 3 lack only the cell they share, so a single block completes
        // both.
        PlayScene.Fill("...X....", "...X....", "...X....", "...X....", "XXX.XXXX", "...X....", "...X....", "...X....");
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        scene.Press(0);
        scene.MoveTo(PlayScene.PointerFor(0, 3, 3));

        // Each line counts all 8 of its cells, so the crossing cell is counted twice: 16 for 15
        // different cells.
        Assert.Equal(8 + 8, LevelController.PreviewCount);
        Assert.True(PlayScene.Board.LevelMatrix[0, 3].IsLinePreview);
        Assert.True(PlayScene.Board.LevelMatrix[3, 7].IsLinePreview);
        Assert.False(PlayScene.Board.LevelMatrix[0, 0].IsPreviewActive);
        Assert.True(LevelController.Instance!.previewParticle!.IsEmitting);

        scene.Release();
        Assert.All(Rows(), row => Assert.Equal("........", row));
        Assert.False(LevelController.Instance.previewParticle.IsEmitting);
        scene.Host.Advance(0.5f);
        // 1 for the placed cell plus 2 * 2 * 100 for two lines makes 401. It is read after half a
        // second, since the line score isn't expected at once.
        Assert.Equal(1 + 2 * 2 * 100, Score.Value);
    }

    [Fact]
    public void PlacingTheLastDockFigure_DealsANewSetBeforeTheNoMovesCheck()
    {
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        scene.DragAndDrop(0, 0, 0);
        scene.DragAndDrop(1, 2, 0);
        Assert.False(LevelController.NoMoreMoves);

        // This empties the dock. If the check for moves ran before the new deal, it would find no
        // figure to place and could end the game.
        scene.DragAndDrop(2, 4, 0);

        Assert.All(PlayScene.Dock.Elements, slot => Assert.True(slot.IsActive));
        Assert.False(LevelController.NoMoreMoves);
        Assert.Null(LevelController.LevelFailTweenCase);
    }

    [Fact]
    public void PressesDuringAPopup_DoNotPickAFigure()
    {
        // An open popup has to block the input of the board behind it, so the figure stays in its
        // slot.
        PlayScene.Page<UITargetRequirementsPopup>().Show(new AdventureModeLevelData { requirementScore = 100 });
        scene.Press(0);
        Assert.False(PlayScene.Floating.IsSelected);
        Assert.True(PlayScene.Dock.Elements[0].IsActive);
    }

    /// <summary>
    /// Draws the occupied cells as text with the top row first, the layout Fill takes. On a board 8
    /// high, y = 0 lands at index 7.
    /// </summary>
    private static string[] Rows()
    {
        var board = PlayScene.Board;
        var rows = new string[board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            var chars = new char[board.Width];
            for (var x = 0; x < board.Width; x++) chars[x] = board.LevelMatrix[x, y].IsOccupied ? 'X' : '.';
            rows[board.Height - 1 - y] = new string(chars);
        }
        return rows;
    }
}

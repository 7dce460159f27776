/*
 * Checks the block-board rules by placing figures through the static LevelController and reading
 * the result back from the cells, the board model, the combo counter and the recorded vibrations.
 * Boards are drawn as strings with the top row first, while coordinates count from the bottom
 * left, so the last string is y = 0. An 8 by 8 board has unit cells centred on the origin, which
 * puts the centres at -3.5 to 3.5 on both axes. Further cases cover world-to-grid conversion, area
 * sizing, preloaded blocks and cell previews.
 */
using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Tests.Feedback;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.LevelSystem;

/// <summary>
/// Belongs to the engine collection because the level, combo, particle and haptic controllers are
/// static, and a parallel test would change them midway.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BoardRulesTests : BoardTestBase
{
    private static readonly string[] empty8 = Enumerable.Repeat("........", 8).ToArray();
    private readonly RecordingHapticWrapper haptics;

    // After the base has reset the statics, so the vibration service starts on a clear save.
    public BoardRulesTests() => haptics = RecordingHapticWrapper.Start();

    /// <summary>Records the line centres the burst effect is played at, in call order.</summary>
    private List<Vector3> RecordLineBursts()
    {
        // The list is handed out empty and filled later, as bursts are switched on during a
        // placement, so callers must register before they place.
        var centres = new List<Vector3>();
        ParticlesController.RegisterParticle(LevelController.LINE_BLAST_PARTICLE_NAME, parent =>
        {
            var go = new GameObject("burst", parent);
            // Sink is set after the component is added, so an OnEnable that runs during the add
            // finds it null and records nothing. The object is then deactivated, which leaves the
            // later activation as the recorded one.
            go.AddComponent<PositionProbe>().Sink = centres;
            go.SetActive(false);
            return go;
        });
        return centres;
    }

    [Fact]
    public void PlaceElement_ThatDoesNotFit_ChangesNothing()
    {
        var board = CreateBoard(
            "........", "........", "........", "........", "........", "........", "........", "X.......");
        // The figure needs (0, 0) and (1, 0). The first is taken, so the placement must be refused
        // as a whole, without filling the free second cell.
        var before = Rows(board);
        Assert.False(LevelController.PlaceElement(null, ElementSpriteType.Red, Figure("XX"), new Vector2Int(0, 0)));
        Assert.Equal(before, Rows(board));
        Assert.Equal(0, ComboManager.ComboCounter);
    }

    [Fact]
    public void PlaceElement_RowAndColumnAtOnce_ClearsBothAndTheSharedCellOnce()
    {
        // Row 7, the top one, lacks x = 6 and 7, and column 7 lacks its top cell. A two-wide bar
        // at (6, 7) completes both lines, which cross at (7, 7).
        var board = CreateBoard(
            "XXXXXX..",
            ".......X",
            ".......X",
            "X......X",
            ".......X",
            ".......X",
            ".......X",
            "X...X..X");
        var centres = RecordLineBursts();
        var collected = new List<Vector2Int>();
        var sprite = Skin.GetElementSprite(ElementSpriteType.Blue);
        var figure = Figure("XX");
        // The special block travels with the figure's first point, so it lands on (6, 7) and must
        // be collected in the same move that places it.
        figure.points[0].specialBlockBehavior = new RecordingSpecialBlock(collected);

        Assert.True(LevelController.PlaceElement(sprite, ElementSpriteType.Blue, figure, new Vector2Int(6, 7)));

        Assert.Equal(new[]
        {
            "........",
            "........",
            "........",
            "X.......",
            "........",
            "........",
            "........",
            "X...X...",
        }, Rows(board));
        Assert.Equal(new[] { new Vector3(0f, 3.5f, 0f), new Vector3(3.5f, 0f, 0f) }, centres);
        Assert.Equal(new[] { new Vector2Int(6, 7) }, collected);
        // One row plus one column raises the combo by two, yet the whole placement gives a single
        // vibration.
        Assert.Equal(2, ComboManager.ComboCounter);
        Assert.Equal(new[] { "play 0.14 0.4" }, haptics.Calls);
    }

    [Fact]
    public void PlaceElement_SeveralRows_ReportsRowsInIncreasingOrderBeforeColumns_AndClearsFromTheTopDown()
    {
        // Rows 0 to 2 lack just their last cell and column 7 lacks its lowest three, so a
        // three-high bar at (7, 0) completes four lines at once.
        var board = CreateBoard(
            ".......X",
            ".......X",
            ".......X",
            ".......X",
            ".......X",
            "XXXXXXX.",
            "XXXXXXX.",
            "XXXXXXX.");
        var centres = RecordLineBursts();
        var collected = new List<Vector2Int>();
        // The special blocks are planted in a mixed order, so the sorted result below cannot come
        // from the order of planting.
        foreach (var (x, y) in new[] { (3, 0), (5, 2), (0, 0), (7, 4) })
        {
            var cell = board.LevelMatrix[x, y];
            // The cell already holds a plain block, so it is emptied before the special one goes
            // in.
            cell.Reset();
            cell.PlaceElement(null, new RecordingSpecialBlock(collected));
        }

        var figure = Figure("X", "X", "X");
        Assert.True(LevelController.PlaceElement(null, ElementSpriteType.Red, figure, new Vector2Int(7, 0)));

        Assert.All(Rows(board), row => Assert.Equal("........", row));
        // Rows 0, 1 and 2 give y = -3.5, -2.5 and -1.5, and the column follows with x = 3.5.
        Assert.Equal(new[] { new Vector3(0f, -3.5f, 0f), new Vector3(0f, -2.5f, 0f), new Vector3(0f, -1.5f, 0f), new Vector3(3.5f, 0f, 0f) }, centres);
        // Collection runs from the highest y downwards, and from left to right within a row: (0,
        // 0) comes before (3, 0).
        Assert.Equal(new[] { new Vector2Int(7, 4), new Vector2Int(5, 2), new Vector2Int(0, 0), new Vector2Int(3, 0) }, collected);
        Assert.Equal(4, ComboManager.ComboCounter);
    }

    [Fact]
    public void PlaceElement_WithoutALine_StillCountsAsAPlacement()
    {
        var board = CreateBoard(empty8);
        var manager = new GameObject("Combo").AddComponent<ComboManager>();
        // Init gives the reset counter its starting value, so it is read afterwards and compared
        // relatively: a placement that clears nothing uses up one step.
        manager.Init();
        var before = ComboManager.ResetCounter;

        Assert.True(LevelController.PlaceElement(Skin.GetElementSprite(ElementSpriteType.Red), ElementSpriteType.Red, Figure("XX"), new Vector2Int(3, 3)));

        Assert.Equal(before - 1, ComboManager.ResetCounter);
        Assert.True(board.LevelMatrix[3, 3].IsOccupied && board.LevelMatrix[4, 3].IsOccupied);
        Assert.Same(Skin.GetElementSprite(ElementSpriteType.Red), board.LevelMatrix[4, 3].spriteRenderer.Sprite);
        Assert.Empty(haptics.Calls);
    }

    [Fact]
    public void TheCells_DrawExactlyWhatTheBoardModelHolds()
    {
        // An odd-sized board; the bar completes the second row from the top and the last column.
        var board = CreateBoard(
            "....X",
            "XXX..",
            "....X",
            "....X",
            "X...X",
            "....X",
            "..X.X");
        // The bar fills (3, 5) and (4, 5) on a board five wide and seven high, where swapping
        // width and height would show.
        Assert.True(LevelController.PlaceElement(Skin.GetElementSprite(ElementSpriteType.Red), ElementSpriteType.Red, Figure("XX"), new Vector2Int(3, 5)));

        // The model prints its rows from the top, separated by slashes. What remains is (0, 2) and
        // (2, 0), which lie on neither cleared line.
        Assert.Equal("...../...../...../...../X..../...../..X..", board.Model.ToString());
        foreach (var cell in board.LevelMatrix) Assert.Equal(board.Model[cell.Position.X, cell.Position.Y], cell.spriteRenderer.Enabled);

        // A block put into a cell directly lands in the model the rules read.
        board.LevelMatrix[0, 0].PlaceElement(null, null);
        Assert.True(board.Model[0, 0]);
        Assert.False(LevelController.CanPlaceElement(Figure("X"), new Vector2Int(0, 0)));
        // Without a position the question is whether the figure fits anywhere, so one blocked cell
        // does not matter.
        Assert.True(LevelController.CanPlaceElement(Figure("X")));
        board.LevelMatrix[0, 0].Reset();
        Assert.False(board.Model[0, 0]);
    }

    [Fact]
    public void ACellShowsItsClear_WithoutTouchingTheModel_WhichTheRoundHasChangedAlready()
    {
        var board = CreateBoard(empty8);
        var collected = new List<Vector2Int>();
        var cell = board.LevelMatrix[2, 3];
        cell.PlaceElement(Skin.GetElementSprite(ElementSpriteType.Red), new RecordingSpecialBlock(collected));
        Assert.NotNull(board.Pieces[2, 3]);

        cell.MarkAsCollect();
        cell.Collect();

        // Collecting hides the picture and fires the special block but leaves the model cell
        // filled. Reset is the step that empties both the model and the piece.
        Assert.True(board.Model[2, 3]);
        Assert.False(cell.spriteRenderer.Enabled || cell.IsCollected);
        Assert.Equal(new[] { new Vector2Int(2, 3) }, collected);
        cell.Reset();
        Assert.False(board.Model[2, 3]);
        Assert.Null(board.Pieces[2, 3]);
    }

    /// <summary>
    /// The expected cell is floor(x + 4) on this board: -3.0 gives 1, 3.99 gives 7, and 4.0 gives
    /// 8, which is off the board.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, -3.5f, 0, 0)]
    [InlineData(-3.0f, -3.5f, 1, 0)]  // exactly on the border between columns 0 and 1: the right cell
    [InlineData(-3.5f, -3.0f, 0, 1)]  // exactly on the border between rows 0 and 1: the upper cell
    [InlineData(-4.0f, 0f, 0, 4)]     // exactly on the board's left edge: column 0
    [InlineData(-4.01f, 0f, -1, -1)]  // more than half a cell left of cell (0, 0)'s centre
    [InlineData(4.0f, 0f, -1, -1)]    // the right edge belongs to a ninth column, which does not exist
    [InlineData(3.99f, 3.99f, 7, 7)]
    public void WorldToGridPosition_FloorsAroundTheCellCentres(float x, float y, int gx, int gy)
    {
        var board = CreateBoard(empty8);
        // The z of 5 must have no influence. A miss returns false and sets both coordinates to -1,
        // even when one of them was in range.
        var found = board.WorldToGridPosition(new Vector3(x, y, 5f), out var cell);
        Assert.Equal(new Vector2Int(gx, gy), cell);
        Assert.Equal(gx >= 0, found);
    }

    [Fact]
    public void PlaceOnLevelArea_LaysCellsOutCentredOnTheArea()
    {
        var board = CreateBoard(new InfiniteModeLevelData { size = new Vector2Int(4, 2) }, "....", "....");
        // The start is the centre of cell (0, 0): -(4 - 1) / 2 = -1.5 and -(2 - 1) / 2 = -0.5.
        // Cell [3, 1] is three and one units further on.
        Assert.Equal(new Vector2(-1.5f, -0.5f), board.startPosition);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), board.LevelMatrix[3, 1].Transform.Position);
        Assert.Equal("Element [3, 1]", board.LevelMatrix[3, 1].GameObject.Name);
        Assert.Equal(new Vector2(0.95f, 0.95f), board.LevelMatrix[0, 0].backgroundSprite.Size);
        // The flag chooses row (true) or column (false). Row 1 lies at y = -0.5 + 1 = 0.5 and
        // column 1 at x = -1.5 + 1 = -0.5, with the other axis centred.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), board.GetLineCenterPosition(1, true));
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), board.GetLineCenterPosition(1, false));
        Assert.Equal(new[] { "....", "...." }, Rows(board));
    }

    /// <summary>
    /// The tighter axis sets a square cell for the outline. For 10 by 8 in 9.6 by 9.6 that is
    /// min(0.96, 1.2) = 0.96, so the height becomes 8 * 0.96 = 7.68.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 9.6f, 9.6f, 9.6f, 9.6f)]
    [InlineData(10, 8, 9.6f, 9.6f, 9.6f, 7.68f)]
    [InlineData(8, 10, 9.6f, 9.6f, 7.68f, 9.6f)]
    [InlineData(8, 8, 10f, 6f, 6f, 6f)]
    public void RecalculateSize_FitsTheGridIntoTheLargestArea(int w, int h, float maxX, float maxY, float areaX, float areaY)
    {
        var area = new GameObject("Area").AddComponent<LevelAreaBehavior>();
        area.maxAreaSize = new Vector2(maxX, maxY);
        area.borderOffset = new Vector2(0.2f, 0.1f);
        area.outlineSpriteRenderer = new GameObject("Outline").AddComponent<SpriteRenderer>();
        area.backgroundSpriteRenderer = new GameObject("Background").AddComponent<SpriteRenderer>();

        area.RecalculateSize(new Vector2Int(w, h));

        AssertClose(new Vector2(areaX, areaY), area.outlineSpriteRenderer.Size);
        AssertClose(new Vector2(areaX - 0.1f, areaY - 0.1f), area.backgroundSpriteRenderer.Size);
        // The border offset comes off both sides of an axis: 2 * 0.2 = 0.4 in width and 2 * 0.1 =
        // 0.2 in height. Cells can therefore end up slightly non-square, such as 9.2 / 8 by 9.4 /
        // 8.
        AssertClose(new Vector2(areaX - 0.4f, areaY - 0.2f), area.AreaSize);
        AssertClose(new Vector2((areaX - 0.4f) / w, (areaY - 0.2f) / h), area.ElementSize);
    }

    [Fact]
    public void PlacePreloadElements_SkipsCellsOffTheBoard_AndTheFirstEntryOfACellWins()
    {
        var board = CreateBoard(empty8);
        var kind = new CollectableData { id = "gem", icon = Sprite.FromTexture(new Texture2D(2, 2, "gem")) };
        // The database holding the "gem" kind has to be set before the preload, whose fourth entry
        // refers to it by name.
        LevelController.SetUpBoard(new LevelDatabase { collectables = new[] { kind } }, Skin);
        LevelController.SetLevelRepresentation(board);
        board.PlacePreloadElements(new PreloadLevelData[]
        {
            new AdventurePreloadLevelData { position = new Vector2Int(1, 1), spriteType = ElementSpriteType.Green },
            new AdventurePreloadLevelData { position = new Vector2Int(1, 1), spriteType = ElementSpriteType.Red },
            new AdventurePreloadLevelData { position = new Vector2Int(8, 0), spriteType = ElementSpriteType.Red },
            new AdventurePreloadLevelData { position = new Vector2Int(2, 5), spriteType = ElementSpriteType.Blue, collectableName = "gem" },
            new PreloadLevelData { position = new Vector2Int(0, 7), useRandomSprite = true },
        });

        // Five entries leave three blocks: the second one for (1, 1) loses to the first, and x = 8
        // is beyond the last column.
        Assert.Equal(3, board.LevelMatrix.Cast<LevelElementBehavior>().Count(c => c.IsOccupied));
        Assert.Same(Skin.GetElementSprite(ElementSpriteType.Green), board.LevelMatrix[1, 1].defaultSprite);
        var piece = board.LevelMatrix[2, 5];
        Assert.IsType<CollectableSpecialBlockBehavior>(piece.specialBlockBehavior);
        Assert.NotNull(kind.CombinedSprite);
        // The cell shows the picture kept on the collectable kind, not the plain blue sprite.
        Assert.Same(kind.CombinedSprite, piece.spriteRenderer.Sprite);
        Assert.True(board.LevelMatrix[0, 7].IsOccupied);
    }

    [Fact]
    public void CellPreview_RestoresTheHeldPictureOrHidesTheEmptyCell()
    {
        var board = CreateBoard(empty8);
        var red = Skin.GetElementSprite(ElementSpriteType.Red);
        var blue = Skin.GetElementSprite(ElementSpriteType.Blue);
        var occupied = board.LevelMatrix[0, 0];
        var free = board.LevelMatrix[1, 0];
        occupied.PlaceElement(red, null);

        // An occupied cell is previewed as part of a line and a free one as a landing spot, to
        // cover both ways back when the preview ends.
        occupied.EnablePreview(blue, Color.White, linePreview: true);
        free.EnablePreview(blue, new Color(1, 1, 1, 0.5f), linePreview: false);
        Assert.Same(blue, occupied.spriteRenderer.Sprite);
        Assert.True(occupied.IsLinePreview && free.IsPreviewActive && !free.IsLinePreview);

        occupied.DisablePreview();
        free.DisablePreview();
        Assert.Same(red, occupied.spriteRenderer.Sprite);
        // The preview changes the picture alone: the block is still there afterwards, whereas the
        // free cell goes back to being hidden.
        Assert.True(occupied.spriteRenderer.Enabled && occupied.IsOccupied);
        Assert.False(free.spriteRenderer.Enabled || free.IsPreviewActive);
    }

    /// <summary>
    /// Sizes come from float division and subtraction, so each component may differ by 0.0001
    /// instead of having to match exactly.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-4f, expected.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - 1e-4f, expected.Y + 1e-4f);
    }

    private sealed class PositionProbe : Component
    {
        public List<Vector3>? Sink { get; set; }

        /// <summary>
        /// Reads the position at the moment of activation, so a burst must be moved to its line
        /// before it is switched on.
        /// </summary>
        protected override void OnEnable() => Sink?.Add(Transform.Position);
    }
}

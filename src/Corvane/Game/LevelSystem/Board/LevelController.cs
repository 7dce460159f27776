using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// The play controller of the game scene: the presenter of the session's <see cref="Round"/>. It asks the round to
/// judge and apply a placement, then shows the outcome on the board's cells (the blocks landing, the lines marked and
/// cleared with their bursts, the pieces flying), plays its sound and pulse and records it. This file holds the board
/// side; the play flows (loading, turns, revive, completion) and the placement preview extend this partial class. Its
/// static members are fronts over the session's round and <see cref="LevelPlay"/>.
/// </summary>
public sealed partial class LevelController : Component
{
    public const string LINE_BLAST_PARTICLE_NAME = "Line Blast";

    /// <summary>The rules of the game being played.</summary>
    public static Round Round => GameSession.Current.Get<Round>();

    private static LevelPlay Play => GameSession.Current.Get<LevelPlay>();

    /// <summary>The current board.</summary>
    public static LevelRepresentation? LevelRepresentation => Play.Board;

    /// <summary>The scene's instance, when one has been set up.</summary>
    public static LevelController? Instance => Play.Controller;

    /// <summary>The level database the controller was set up with.</summary>
    public static LevelDatabase? LevelDatabase => Round.Database;

    public static LevelSkinData? LevelSkinData => Play.Skin;

    public static FiguresHandler? FiguresHandler => Round.Dealer;

    /// <summary>How many pieces the current placement has sent flying, which staggers their flights.</summary>
    public static int PickedCollectableIndex
    {
        get => Play.PickedCollectableIndex;
        set => Play.PickedCollectableIndex = value;
    }

    /// <summary>Colours for dealt figures and random pre-placed blocks.</summary>
    public static IReadOnlyList<ElementSpriteType> AllowedSpriteTypes => Round.AllowedColors;

    /// <summary>All seven colours in their order.</summary>
    public static IReadOnlyList<ElementSpriteType> AllColors => Round.AllColors;

    /// <summary>
    /// Sets up the board side of the controller: the round over the database (its dealer) and the board skin, whose
    /// special background becomes every collectable kind's combined picture.
    /// </summary>
    public static void SetUpBoard(LevelDatabase database, LevelSkinData skin, LevelController? instance = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(skin);
        var play = Play;
        play.Controller = instance;
        play.Skin = skin;
        Round.SetUp(database);
        if (skin.specialSprite != null)
        {
            foreach (var collectable in database.collectables)
            {
                if (collectable.icon != null) collectable.CombinedSprite = SpriteUtils.CombineSprites(skin.specialSprite, collectable.icon);
            }
        }
    }

    /// <summary>The colours a level allows: all seven, or the level's own list.</summary>
    public static void SetAllowedSpriteTypes(LevelData levelData) => Round.SetAllowedColors(levelData);

    /// <summary>Makes the board the current one (a level load does this after building it); the round plays on its model.</summary>
    public static void SetLevelRepresentation(LevelRepresentation? levelRepresentation)
    {
        Play.Board = levelRepresentation;
        if (levelRepresentation != null) Round.UseBoard(levelRepresentation.LevelData, levelRepresentation.Model, levelRepresentation.Pieces);
    }

    /// <summary>Whether the figure fits with its cell (0, 0) on <paramref name="snapPosition"/>: its whole bounding box on the board and no active cell on a block.</summary>
    public static bool CanPlaceElement(LevelFigure figure, Vector2Int snapPosition) => Play.Board != null && Round.CanPlace(figure, snapPosition);

    /// <summary>Whether the figure fits anywhere on the board.</summary>
    public static bool CanPlaceElement(LevelFigure figure) => Play.Board != null && Round.CanPlaceAnywhere(figure);

    /// <summary>
    /// Places the figure through the round and shows what it did: the blocks land in the colour's sprite, every full
    /// row and column is marked with its burst (rows first), and the cleared cells empty from the top row down, left
    /// to right, so special blocks report in that order. False, with nothing changed, when the figure does not fit.
    /// </summary>
    public static bool PlaceElement(Sprite? elementSprite, ElementSpriteType elementSpriteType, LevelFigure figure, Vector2Int snapPosition)
    {
        var board = Play.Board;
        if (board == null) return false;
        var outcome = Round.Place(figure, snapPosition);
        if (outcome == null) return false;
        PresentPlacement(board, outcome, elementSprite, elementSpriteType);
        return true;
    }

    /// <summary>The board's part of a placement's outcome, in the order the game has always shown it.</summary>
    private static void PresentPlacement(LevelRepresentation board, PlacementOutcome outcome, Sprite? elementSprite, ElementSpriteType elementSpriteType)
    {
        var play = Play;
        play.Presented = outcome;
        play.Pending = outcome;
        play.PiecesShown = 0;
        var matrix = board.LevelMatrix;
        var width = board.Width;
        var height = board.Height;
        var figure = outcome.Figure;
        var at = outcome.Cell;
        var spriteData = board.LevelSkinData.GetSpriteData(elementSpriteType);

        foreach (var cell in outcome.PlacedCells)
        {
            var point = figure.GetPoint(cell.X - at.X, cell.Y - at.Y);
            matrix[cell.X, cell.Y].ShowPlacedBlock(elementSprite, point.specialBlockBehavior);
        }

        var originPosition = matrix[at.X, at.Y].Transform.Position;
        var lines = outcome.Lines;
        for (var y = 0; y < height; y++)
        {
            if (!lines.HasRow(y)) continue;
            for (var x = 0; x < width; x++) matrix[x, y].MarkAsCollect();
            OnLineCleared(board.GetLineCenterPosition(y, true), originPosition, spriteData, true);
        }
        for (var x = 0; x < width; x++)
        {
            if (!lines.HasColumn(x)) continue;
            for (var y = 0; y < height; y++) matrix[x, y].MarkAsCollect();
            OnLineCleared(board.GetLineCenterPosition(x, false), originPosition, spriteData, false);
        }

        // The round has emptied these cells already; each one now shows it, and its special block reports, in order.
        foreach (var cell in outcome.ClearedCells) matrix[cell.X, cell.Y].Collect();
        play.Presented = null;

        if (outcome.ComboReset) ComboManager.ResetCombo();
        play.PickedCollectableIndex = 0;
        Replays.GameRecorder.OnPlaced(at);

        if (!lines.IsEmpty) Haptic.Play(Haptic.HAPTIC_LIGHT);
        AudioController.PlaySound(AudioController.AudioClips?.figurePlace);
    }

    /// <summary>Whether a placement's cleared cells are being shown (a game can end in the middle, at the piece that met its target).</summary>
    public static bool IsShowingPlacement => GameSession.Current.Find<LevelPlay>()?.Presented != null;

    /// <summary>
    /// A collected piece of the placement being shown has reported: the target is checked at the piece with which the
    /// round met it (and, outside a placement, at every piece), as the game checks after every collection.
    /// </summary>
    public static void OnPieceCollected()
    {
        var play = Play;
        if (play.Presented is { } outcome)
        {
            var index = play.PiecesShown++;
            if (outcome.TargetMetAtPiece < 0 || index < outcome.TargetMetAtPiece) return;
        }
        CheckWinCondition();
    }

    /// <summary>One cleared line: the combo's quiet time starts again from it, then the line burst at the line's centre in the colour's burst tint.</summary>
    public static void OnLineCleared(Vector3 lineCenterPosition, Vector3 elementPosition, SpriteData? spriteData, bool horizontal)
    {
        ComboManager.OnLineShown(elementPosition);
        var effect = ParticlesController.PlayParticle(LINE_BLAST_PARTICLE_NAME, lineCenterPosition);
        var burst = effect?.GetComponent<LineBurstBehavior>();
        var board = LevelRepresentation;
        if (burst != null && board != null)
        {
            var color = spriteData?.burstParticleColor ?? Color.White;
            var cell = board.elementSize;
            var across = horizontal ? cell.Y : cell.X;
            var along = horizontal ? board.areaSize.X : board.areaSize.Y;
            burst.Activate(color, horizontal, across, along);
        }
    }

    public static Sprite? GetElementSprite(ElementSpriteType elementSpriteType) => Play.Skin?.GetElementSprite(elementSpriteType);

    public static SpriteData? GetElementSpriteData(ElementSpriteType elementSpriteType) => Play.Skin?.GetSpriteData(elementSpriteType);

    public static Sprite? GetSpecialBackgroundSprite() => Play.Skin?.specialSprite;

    /// <summary>The database's collectable kind with the id; an unknown id is a content error and is logged.</summary>
    public static CollectableData? GetCollectableObjectData(string name) => Round.FindKind(name);

    /// <summary>The dealer's normal deal.</summary>
    public static LevelFigure[] GetRandomLevelFigure(int count) =>
        Round.Dealer?.GetRandomFigures(count) ?? throw new InvalidOperationException("The board has not been set up: no dealer.");

    /// <summary>A random colour among those the level allows.</summary>
    public static ElementSpriteType GetRandomElementSprite() => Round.RandomColor();

    /// <summary>After every score change and every collection: the play flows complete the game when its target is met.</summary>
    public static void CheckWinCondition() => OnCheckWinCondition();

    static partial void OnCheckWinCondition();

    /// <summary>Forgets the board and the set-up: the presented state, and the round's database, dealer and board.</summary>
    public static void UnloadStatic()
    {
        GameSession.ForgetCurrent<LevelPlay>();
        Round.UnloadBoard();
    }
}

using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// The dragged figure. A pick draws it at board-cell size above the pointer; on every fixed step it follows the
/// pointer and snaps to the board cell under its cell (0, 0) when the figure fits there, showing the placement preview;
/// the release is read every frame and places a snapped figure or sends it back to its slot. Between fixed steps the
/// drawing keeps following the pointer every frame, so the motion stays smooth at any frame rate.
/// </summary>
public sealed class FloatingFigureBehavior : Component
{
    public const int SPRITE_ORDER = 10;

    /// <summary>Nearer than the dock so the dragged figure draws over the slots.</summary>
    public const float DRAG_DEPTH = -1f;

    public const float LIFT_DURATION = 0.08f;

    public const float PICK_BOUNCE_DURATION = 0.14f;

    /// <summary>How long a figure that does not fit shakes when the keys try to place it.</summary>
    public const float SHAKE_DURATION = 0.25f;

    /// <summary>The shake's swing, in board cells.</summary>
    public const float SHAKE_AMPLITUDE = 0.18f;

    private const float SHAKE_FREQUENCY = 48f;

    /// <summary>The tint of a key-held figure over cells where it does not fit: the blocks under it show through.</summary>
    public static readonly Color MISFIT_COLOR = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// How far a figure held by the keys floats above the cells it aims at, in cells: it reads as held, not placed, and
    /// the placement preview shows on the cells below it as under a dragged figure.
    /// </summary>
    public const float KEY_RAISE_CELLS = 0.5f;

    /// <summary>The shadow a key-held figure casts, in cells (right and down of it): short, so the preview shows below.</summary>
    public static readonly Vector2 KEY_SHADOW_CELLS = new(0.1f, -0.16f);

    private static readonly Vector2Int noPosition = new(-1, -1);

    /// <summary>From the pointer's world point to the figure, so the pointer does not hide it.</summary>
    public Vector3 offset = new(0f, 1f, 0f);

    /// <summary>How far the figure may move from its snap point over cells where it does not fit before the snap is released.</summary>
    public float snapDisableDistance = 1f;

    /// <summary>The scale the drawing pops from when picked: a dock cell's share of a board cell, set by the dock.</summary>
    public float pickStartScale = 0.6f;

    private readonly LevelFigureVisuals levelFigureBehavior = new() { overridenElementSize = -1f };
    private SimpleBoolCallback? placementCallback;
    private bool isSelected;
    private bool isSnapped;
    private Vector3 snapPosition;
    private Vector2Int snapGridPosition = noPosition;
    private Vector3 raycastFigureOffset;
    private TweenCase? liftTween;
    private TweenCase? bounceTween;
    private bool initialised;
    private bool keyDriven;
    private Vector2Int keyCell = noPosition;
    private float shakeLeft;
    private bool tintedMisfit;

    /// <summary>The session's dragged figure (the game scene's).</summary>
    public static FloatingFigureBehavior? Instance => GameSession.Current.Get<LevelPlay>().FloatingFigure;

    public LevelFigureVisuals FigureVisuals => levelFigureBehavior;

    public bool IsSelected => isSelected;

    public bool IsSnapped => isSnapped;

    public Vector3 SnapPosition => snapPosition;

    public Vector2Int SnapGridPosition => snapGridPosition;

    public Vector3 RaycastFigureOffset => raycastFigureOffset;

    /// <summary>The figure follows the keys (a board cell) instead of the pointer.</summary>
    public bool IsKeyDriven => isSelected && keyDriven;

    /// <summary>The board cell the keys put the figure's cell (0, 0) on; (−1, −1) when the keys do not drive it.</summary>
    public Vector2Int KeyCell => IsKeyDriven ? keyCell : noPosition;

    /// <summary>A misfit's shake is running.</summary>
    public bool IsShaking => shakeLeft > 0f;

    /// <summary>Where the drawing was when the last drag ended; a returning figure flies back from there.</summary>
    public Vector3 LastDrawingPosition { get; private set; }

    /// <summary>The drawing's scale when the last drag ended.</summary>
    public float LastDrawingScale { get; private set; } = 1f;

    public void Init()
    {
        GameSession.Current.Get<LevelPlay>().FloatingFigure = this;
        if (!initialised)
        {
            levelFigureBehavior.Init(Transform);
            initialised = true;
        }
        levelFigureBehavior.SetVisible(false);
        isSelected = false;
        isSnapped = false;
        snapGridPosition = noPosition;
        placementCallback = null;
        keyDriven = false;
        keyCell = noPosition;
        shakeLeft = 0f;
    }

    /// <summary>The board cell size the drawing uses (set when a level loads).</summary>
    public void SetSize(float elementSize) => levelFigureBehavior.OverrideSize(elementSize);

    /// <summary>Starts dragging the figure; ignored while another figure is dragged.</summary>
    public static void Select(LevelFigure levelFigure, ElementSpriteType elementSpriteType, SimpleBoolCallback placementCallback)
    {
        var instance = Instance;
        if (instance == null || instance.isSelected) return;
        instance.BeginDrag(levelFigure, elementSpriteType, placementCallback);
    }

    /// <summary>Ends the drag: hides the drawing and tells the slot whether the figure was placed.</summary>
    public static void Unselect(bool placed)
    {
        var instance = Instance;
        if (instance == null || !instance.isSelected) return;
        instance.EndDrag(placed);
    }

    /// <summary>Cancels a drag without placing (the game ended or no move is left).</summary>
    public void Disable()
    {
        if (isSelected) EndDrag(false);
        if (isSnapped) ResetSnap();
    }

    /// <summary>Releases the snap and clears the preview.</summary>
    public void ResetSnap()
    {
        LevelController.DisablePreview();
        snapGridPosition = noPosition;
        isSnapped = false;
    }

    /// <summary>
    /// Hands the selected figure to the keys: from now on it sits with its cell (0, 0) on a board cell instead of
    /// following the pointer, snapped (with the same previews as a drag) whenever it fits there.
    /// </summary>
    public void DriveByKeys(Vector2Int cell)
    {
        if (!isSelected) return;
        keyDriven = true;
        var c = levelFigureBehavior.ElementSize;
        levelFigureBehavior.SetShadow(true, KEY_SHADOW_CELLS * c);
        MoveByKeys(cell);
    }

    /// <summary>How high a key-held figure floats over its cells (world units); 0 under the pointer.</summary>
    public float KeyRaise => IsKeyDriven ? KEY_RAISE_CELLS * levelFigureBehavior.ElementSize : 0f;

    /// <summary>Moves a key-driven figure to a board cell (kept on the board) and snaps it there when it fits.</summary>
    public void MoveByKeys(Vector2Int cell)
    {
        if (!IsKeyDriven) return;
        var figure = levelFigureBehavior.LevelFigure;
        var board = LevelController.LevelRepresentation;
        if (figure == null || board == null) return;
        keyCell = new Vector2Int(Math.Clamp(cell.X, 0, Math.Max(0, board.Width - figure.size.X)), Math.Clamp(cell.Y, 0, Math.Max(0, board.Height - figure.size.Y)));
        FollowKeys();
        SnapToKeyCell();
    }

    /// <summary>
    /// The keys' drop: a figure snapped where the keys put it is placed through the same rules as a release; one that
    /// does not fit there stays lifted and shakes. True when it was placed.
    /// </summary>
    public bool PlaceByKeys()
    {
        if (!IsKeyDriven || !LevelController.IsGameActive) return false;
        SnapToKeyCell();
        if (!isSnapped)
        {
            shakeLeft = SHAKE_DURATION;
            return false;
        }
        Drop();
        return true;
    }

    /// <summary>The keys put the figure back into its slot, as a release off the board would.</summary>
    public void PutBackByKeys()
    {
        if (!IsKeyDriven) return;
        LevelController.OnElementDrop();
        Unselect(false);
        ResetSnap();
    }

    /// <summary>
    /// Where the pointer must be for the figure's cell (0, 0) to lie on the centre of a board cell once the pick's lift has
    /// ended; the autoplay aims with it.
    /// </summary>
    public Vector3 GetPointerWorldPositionFor(LevelFigure figure, Vector3 cellWorldCentre)
    {
        var c = levelFigureBehavior.CellSizeFor(figure.size);
        var extents = new Vector2(c * figure.size.X / 2f, c * figure.size.Y / 2f);
        var lift = new Vector3(0f, extents.Y, 0f);
        var probe = new Vector3(c / 2f - extents.X, c / 2f - extents.Y, 0f);
        var pointer = cellWorldCentre - offset - lift - probe;
        return pointer with { Z = 0f };
    }

    private void BeginDrag(LevelFigure levelFigure, ElementSpriteType elementSpriteType, SimpleBoolCallback callback)
    {
        placementCallback = callback;
        levelFigureBehavior.SetColor(Color.White);
        tintedMisfit = false;
        levelFigureBehavior.Spawn(levelFigure, elementSpriteType, SPRITE_ORDER);
        var drawing = levelFigureBehavior.Transform!;
        liftTween?.Kill();
        bounceTween?.Kill();
        drawing.LocalPosition = Vector3.Zero;
        drawing.LocalScale = new Vector3(pickStartScale, pickStartScale, 1f);
        levelFigureBehavior.SetVisible(true);
        var extents = levelFigureBehavior.FigureBounds.Extents;
        liftTween = drawing.DoLocalMove(new Vector3(0f, extents.Y, 0f), LIFT_DURATION).SetEasing(Ease.Type.QuadOut);
        bounceTween = drawing.DoScale(1f, PICK_BOUNCE_DURATION).SetEasing(Ease.Type.BackOut);
        var c = levelFigureBehavior.ElementSize;
        raycastFigureOffset = new Vector3(c / 2f - extents.X, c / 2f - extents.Y, 0f);
        isSelected = true;
        keyDriven = false;
        levelFigureBehavior.SetShadow(false, Vector2.Zero);
        shakeLeft = 0f;
        FollowPointer();
        LevelController.OnElementPicked();
    }

    private void EndDrag(bool placed)
    {
        liftTween?.Kill();
        bounceTween?.Kill();
        liftTween = null;
        bounceTween = null;
        var drawing = levelFigureBehavior.Transform!;
        LastDrawingPosition = drawing.Position;
        LastDrawingScale = drawing.LocalScale.X;
        levelFigureBehavior.SetVisible(false);
        levelFigureBehavior.SetShadow(false, Vector2.Zero);
        isSelected = false;
        keyDriven = false;
        shakeLeft = 0f;
        var callback = placementCallback;
        placementCallback = null;
        callback?.Invoke(placed);
    }

    private void FollowPointer()
    {
        var world = InputController.PointerWorldPosition;
        Transform.Position = new Vector3(world.X + offset.X, world.Y + offset.Y, DRAG_DEPTH);
    }

    /// <summary>Puts the figure where its cell (0, 0) lies on the keys' cell once the pick's lift has ended.</summary>
    private void FollowKeys()
    {
        var board = LevelController.LevelRepresentation;
        if (board == null || keyCell == noPosition) return;
        var centre = board.LevelMatrix[keyCell.X, keyCell.Y].Transform.Position;
        var lift = levelFigureBehavior.FigureBounds.Extents.Y;
        Transform.Position = new Vector3(centre.X - raycastFigureOffset.X, centre.Y - lift - raycastFigureOffset.Y + KeyRaise, DRAG_DEPTH);
    }

    /// <summary>The keys' snap: snapped exactly while the figure fits on the keys' cell, released otherwise (and see-through).</summary>
    private void SnapToKeyCell()
    {
        var figure = levelFigureBehavior.LevelFigure;
        if (figure == null || keyCell == noPosition) return;
        var fits = LevelController.CanPlaceElement(figure, keyCell);
        if (tintedMisfit == fits)
        {
            tintedMisfit = !fits;
            levelFigureBehavior.SetColor(fits ? Color.White : MISFIT_COLOR);
        }
        if (!fits)
        {
            if (isSnapped) ResetSnap();
            return;
        }
        if (isSnapped && snapGridPosition == keyCell) return;
        if (isSnapped) LevelController.DisablePreview();
        snapPosition = Transform.Position + new Vector3(0f, levelFigureBehavior.FigureBounds.Extents.Y - KeyRaise, 0f) + raycastFigureOffset;
        snapGridPosition = keyCell;
        isSnapped = true;
        LevelController.EnablePreview(LevelController.GetElementSpriteData(levelFigureBehavior.ElementSpriteType), figure, snapGridPosition);
    }

    /// <summary>The shake of a misfit: a swing along x that dies away.</summary>
    private void Shake()
    {
        if (shakeLeft <= 0f) return;
        shakeLeft = Math.Max(0f, shakeLeft - Time.DeltaTime);
        var drawing = levelFigureBehavior.Transform!;
        drawing.LocalPosition = drawing.LocalPosition with { X = ShakeSwing(shakeLeft, levelFigureBehavior.ElementSize) };
    }

    /// <summary>A misfit's swing along x with <paramref name="left"/> seconds of its shake to go, for blocks of that size.</summary>
    public static float ShakeSwing(float left, float cellSize)
    {
        if (left <= 0f) return 0f;
        var t = SHAKE_DURATION - left;
        return MathF.Sin(t * SHAKE_FREQUENCY) * SHAKE_AMPLITUDE * cellSize * (left / SHAKE_DURATION);
    }

    /// <summary>The release: through the play rules, placing a snapped figure or sending it back to its slot.</summary>
    private void Drop()
    {
        LevelController.OnElementDrop();
        var figure = levelFigureBehavior.LevelFigure!;
        if (isSnapped)
        {
            var placed = LevelController.PlaceElement(levelFigureBehavior.SkinSprite, levelFigureBehavior.ElementSpriteType, figure, snapGridPosition);
            // The slot hears of it first: an empty dock is dealt before the no-moves check sees it.
            Unselect(placed);
            if (placed) LevelController.OnElementPlaced(figure);
        }
        else
        {
            Unselect(false);
        }
        ResetSnap();
    }

    protected override void FixedUpdate()
    {
        if (!LevelController.IsGameActive)
        {
            Disable();
            return;
        }
        if (!isSelected) return;
        if (keyDriven)
        {
            SnapToKeyCell();
            return;
        }

        FollowPointer();
        var board = LevelController.LevelRepresentation;
        var figure = levelFigureBehavior.LevelFigure;
        if (board == null || figure == null) return;
        var probe = levelFigureBehavior.Transform!.Position + raycastFigureOffset;
        board.WorldToGridPosition(probe, out var cell);

        if (isSnapped && Vector2.Distance(new Vector2(probe.X, probe.Y), new Vector2(snapPosition.X, snapPosition.Y)) > snapDisableDistance)
        {
            // Released by distance; a fitting cell under the figure now takes the snap in the same step, so the
            // preview moves instead of blinking off for a step.
            ResetSnap();
        }

        if (cell == snapGridPosition || cell == noPosition) return;
        if (!LevelController.CanPlaceElement(figure, cell)) return;

        if (isSnapped) LevelController.DisablePreview();
        snapPosition = probe;
        snapGridPosition = cell;
        isSnapped = true;
        LevelController.EnablePreview(LevelController.GetElementSpriteData(levelFigureBehavior.ElementSpriteType), figure, snapGridPosition);
    }

    protected override void Update()
    {
        if (!LevelController.IsGameActive)
        {
            Disable();
            return;
        }
        if (!isSelected) return;
        if (keyDriven)
        {
            // The pointer does not move or drop a figure the keys hold.
            FollowKeys();
            Shake();
            return;
        }
        if (!InputController.ClickReleasedThisFrame)
        {
            FollowPointer();
            return;
        }
        Drop();
    }

    protected override void OnDestroy()
    {
        liftTween?.Kill();
        bounceTween?.Kill();
        if (GameSession.Current.Find<LevelPlay>() is { } play && play.FloatingFigure == this) play.FloatingFigure = null;
    }
}

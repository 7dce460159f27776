using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;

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

    private static FloatingFigureBehavior? floatingFigureBehavior;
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

    public static FloatingFigureBehavior? Instance => floatingFigureBehavior;

    public LevelFigureVisuals FigureVisuals => levelFigureBehavior;

    public bool IsSelected => isSelected;

    public bool IsSnapped => isSnapped;

    public Vector3 SnapPosition => snapPosition;

    public Vector2Int SnapGridPosition => snapGridPosition;

    public Vector3 RaycastFigureOffset => raycastFigureOffset;

    /// <summary>Where the drawing was when the last drag ended; a returning figure flies back from there.</summary>
    public Vector3 LastDrawingPosition { get; private set; }

    /// <summary>The drawing's scale when the last drag ended.</summary>
    public float LastDrawingScale { get; private set; } = 1f;

    public void Init()
    {
        floatingFigureBehavior = this;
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
    }

    /// <summary>The board cell size the drawing uses (set when a level loads).</summary>
    public void SetSize(float elementSize) => levelFigureBehavior.OverrideSize(elementSize);

    /// <summary>Starts dragging the figure; ignored while another figure is dragged.</summary>
    public static void Select(LevelFigure levelFigure, ElementSpriteType elementSpriteType, SimpleBoolCallback placementCallback)
    {
        var instance = floatingFigureBehavior;
        if (instance == null || instance.isSelected) return;
        instance.BeginDrag(levelFigure, elementSpriteType, placementCallback);
    }

    /// <summary>Ends the drag: hides the drawing and tells the slot whether the figure was placed.</summary>
    public static void Unselect(bool placed)
    {
        var instance = floatingFigureBehavior;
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
        isSelected = false;
        var callback = placementCallback;
        placementCallback = null;
        callback?.Invoke(placed);
    }

    private void FollowPointer()
    {
        var world = InputController.PointerWorldPosition;
        Transform.Position = new Vector3(world.X + offset.X, world.Y + offset.Y, DRAG_DEPTH);
    }

    protected override void FixedUpdate()
    {
        if (!LevelController.IsGameActive)
        {
            Disable();
            return;
        }
        if (!isSelected) return;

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
        if (!InputController.ClickReleasedThisFrame)
        {
            FollowPointer();
            return;
        }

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

    protected override void OnDestroy()
    {
        liftTween?.Kill();
        bounceTween?.Kill();
        if (floatingFigureBehavior == this) floatingFigureBehavior = null;
    }
}

using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// One dock slot: shows a dealt figure fitted into the slot, hands it to the dragged figure when pressed, and takes it
/// back (flying home) when it was not placed. Empty before the first deal, active while it holds an unused figure,
/// inactive while its figure is dragged or after it was placed.
/// </summary>
public sealed class LevelDockElementBehavior : Component, IClickableObject
{
    public const int SPRITE_ORDER = 10;
    public const float SPAWN_BOUNCE_DURATION = 0.32f;
    public const float SPAWN_STAGGER = 0.06f;
    public const float RETURN_DURATION = 0.16f;

    /// <summary>The dimmed tint of a completed game's dock.</summary>
    public static readonly Color DISABLE_COLOR = new(1f, 1f, 1f, 0.4f);

    /// <summary>The slot's drawing, fitted into the slot's bounds.</summary>
    public readonly LevelFigureVisuals levelFigureBehavior = new();

    private LevelDockBehavior? levelDockBehavior;
    private TweenCase? spawnBounce;
    private TweenCase? returnMove;
    private TweenCase? returnScale;
    private TweenCase? shake;

    public LevelFigure? Figure { get; private set; }

    public ElementSpriteType ElementSpriteType { get; private set; }

    public LevelFigureVisuals FigureVisuals => levelFigureBehavior;

    /// <summary>The slot holds a figure that has not been used.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The order of the slot in the dock, which staggers the appear animation.</summary>
    public int SlotIndex { get; set; }

    public void Init(LevelDockBehavior dock)
    {
        levelDockBehavior = dock;
        levelFigureBehavior.Init(Transform);
        levelFigureBehavior.SetVisible(false);
    }

    /// <summary>Shows a dealt figure in the colour and plays the appear animation.</summary>
    public void SetFigure(LevelFigure levelFigure, ElementSpriteType elementSpriteType)
    {
        Figure = levelFigure;
        ElementSpriteType = elementSpriteType;
        KillTweens();
        levelFigureBehavior.SetColor(levelDockBehavior is { IsDisabled: true } ? DISABLE_COLOR : Color.White);
        levelFigureBehavior.Spawn(levelFigure, elementSpriteType, SPRITE_ORDER);
        levelFigureBehavior.Transform!.LocalPosition = Vector3.Zero;
        levelFigureBehavior.SetVisible(true);
        IsActive = true;
        // The rules' hand holds what the slot shows, however the figure came (a deal, a kept game, a test's own).
        LevelController.Round.Hand.Put(SlotIndex, levelFigure, elementSpriteType);
        PlaySpawnAnimation();
    }

    /// <summary>Pops the drawing in from nothing with a bounce, a little after the slot to its left.</summary>
    public void PlaySpawnAnimation()
    {
        var drawing = levelFigureBehavior.Transform;
        if (drawing == null) return;
        spawnBounce?.Kill();
        drawing.LocalScale = new Vector3(0f, 0f, 1f);
        spawnBounce = drawing.DoScale(1f, SPAWN_BOUNCE_DURATION, SlotIndex * SPAWN_STAGGER).SetEasing(Ease.Type.BackOut);
    }

    public void OnObjectClicked()
    {
        if (LevelController.IsAnimationPlaying || !LevelController.IsGameActive) return;
        if (UIGame.IsBoardInputBlocked) return;
        if (!IsActive || Figure == null) return;
        var floating = FloatingFigureBehavior.Instance;
        if (floating == null || floating.IsSelected) return;

        IsActive = false;
        Replays.GameRecorder.OnSlotPicked(SlotIndex);
        KillTweens();
        levelFigureBehavior.SetVisible(false);
        // The picked figure grows from its dock size to the board's cell size.
        var boardCell = floating.FigureVisuals.CellSizeFor(Figure.size);
        floating.pickStartScale = boardCell > 0f ? levelFigureBehavior.ElementSize / boardCell : 1f;
        FloatingFigureBehavior.Select(Figure, ElementSpriteType, OnFloatingFigureDropped);
    }

    /// <summary>The drag ended: a placed figure uses the slot up (the play controller shows a new set when the round deals one), any other comes back to it.</summary>
    public void OnFloatingFigureDropped(bool placedOnMap)
    {
        if (placedOnMap) return;
        IsActive = true;
        levelFigureBehavior.SetVisible(true);
        FlyHome();
    }

    /// <summary>A shake in place that lasts as long as a lifted misfit's: the figure is not taken from the slot.</summary>
    public void Shake()
    {
        var drawing = levelFigureBehavior.Transform;
        if (drawing == null || !IsActive) return;
        KillTweens();
        var cell = levelFigureBehavior.ElementSize;
        shake = Tween.DoFloat(FloatingFigureBehavior.SHAKE_DURATION, 0f, FloatingFigureBehavior.SHAKE_DURATION,
            left => drawing.LocalPosition = new Vector3(FloatingFigureBehavior.ShakeSwing(left, cell), 0f, 0f));
    }

    /// <summary>A shake in place is running.</summary>
    public bool IsShaking => shake is { IsActive: true };

    /// <summary>Tints the drawing with <see cref="DISABLE_COLOR"/>.</summary>
    public void Disable() => levelFigureBehavior.SetColor(DISABLE_COLOR);

    private void FlyHome()
    {
        var drawing = levelFigureBehavior.Transform;
        var floating = FloatingFigureBehavior.Instance;
        if (drawing == null || floating == null || levelFigureBehavior.ElementSize <= 0f) return;
        KillTweens();
        // Start where the dragged figure was let go, at its size, and settle into the slot.
        var released = floating.LastDrawingPosition;
        drawing.Position = new Vector3(released.X, released.Y, drawing.Position.Z);
        var startScale = floating.FigureVisuals.ElementSize * floating.LastDrawingScale / levelFigureBehavior.ElementSize;
        drawing.LocalScale = new Vector3(startScale, startScale, 1f);
        returnMove = drawing.DoLocalMove(Vector3.Zero, RETURN_DURATION).SetEasing(Ease.Type.CubicOut);
        returnScale = drawing.DoScale(1f, RETURN_DURATION).SetEasing(Ease.Type.CubicOut);
    }

    private void KillTweens()
    {
        spawnBounce?.Kill();
        returnMove?.Kill();
        returnScale?.Kill();
        shake?.Kill();
        spawnBounce = null;
        returnMove = null;
        returnScale = null;
        shake = null;
        if (levelFigureBehavior.Transform is { } drawing)
        {
            drawing.LocalPosition = Vector3.Zero;
            drawing.LocalScale = Vector3.One;
        }
    }

    protected override void OnDestroy() => KillTweens();
}

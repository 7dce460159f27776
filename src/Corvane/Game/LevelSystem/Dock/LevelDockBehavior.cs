using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Physics;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// The dock below the board: a row of <see cref="elementsAmount"/> slots across <see cref="zoneSize"/>. It shows the
/// round's deals, one figure per slot (the round's hand decides when a new set comes), and tells the play controller
/// when none of its figures fits any more.
/// </summary>
public sealed class LevelDockBehavior : Component
{
    public const string SLOT_OBJECT_NAME = "Dock Slot";

    /// <summary>The dock's width and height in world units.</summary>
    public Vector2 zoneSize = new(10.2f, 3f);

    /// <summary>Gap between slots.</summary>
    public float spacing = 0.2f;

    public int elementsAmount = 3;

    /// <summary>The box a slot fits its figure into.</summary>
    public Vector2 slotBoundsSize = new(3f, 3f);

    public Vector2Int slotSizeClamp = new(4, 4);

    private LevelDockElementBehavior[] elements = Array.Empty<LevelDockElementBehavior>();

    public IReadOnlyList<LevelDockElementBehavior> Elements => elements;

    public int ElementsAmount => elementsAmount;

    /// <summary>The game was completed: slots are dimmed, and so is a set dealt afterwards.</summary>
    public bool IsDisabled { get; private set; }

    /// <summary>Lays the slots out in a row, each with a press area over its share of the dock.</summary>
    public void Init()
    {
        IsDisabled = false;
        if (elements.Length == elementsAmount) return;
        foreach (var old in elements) GameObject.Destroy(old.GameObject);
        var n = Math.Max(1, elementsAmount);
        var w = zoneSize.X / n - spacing;
        elements = new LevelDockElementBehavior[n];
        for (var i = 0; i < n; i++)
        {
            var slot = new GameObject($"{SLOT_OBJECT_NAME} {i}", Transform);
            slot.Transform.LocalPosition = new Vector3(w / 2f - zoneSize.X / 2f + (w + spacing) * i, 0f, 0f);
            var collider = slot.AddComponent<BoxCollider2D>();
            collider.Size = new Vector2(w + spacing, zoneSize.Y);
            var element = slot.AddComponent<LevelDockElementBehavior>();
            element.levelFigureBehavior.boundsSize = slotBoundsSize;
            element.levelFigureBehavior.sizeClamp = slotSizeClamp;
            element.SlotIndex = i;
            element.Init(this);
            elements[i] = element;
        }
    }

    /// <summary>Hands freshly dealt figures out through the round (their pieces, then each slot's colour) and shows them.</summary>
    public void SpawnFigures(LevelFigure[] figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        ShowDeal(LevelController.Round.HandOut(figures));
    }

    /// <summary>Gives every slot its figure of the set in the set's colour.</summary>
    public void ShowDeal(DealtSet deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        for (var i = 0; i < elements.Length && i < deal.Colors.Length; i++)
        {
            elements[i].SetFigure(deal.Figures[i], deal.Colors[i]);
        }
    }

    /// <summary>The no-moves check: when no active slot's figure fits anywhere on the board, the play controller hears of it.</summary>
    public void CheckElementsState()
    {
        for (var i = 0; i < elements.Length; i++)
        {
            var slot = elements[i];
            if (slot.IsActive && slot.Figure != null && LevelController.CanPlaceElement(slot.Figure)) return;
        }
        LevelController.OnNoAvailableMoves();
    }

    /// <summary>Dims every slot (the game was completed).</summary>
    public void Disable()
    {
        IsDisabled = true;
        for (var i = 0; i < elements.Length; i++) elements[i].Disable();
    }
}

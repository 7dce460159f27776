using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// One board cell, the view of one cell of its board's <see cref="BoardModel"/>: an always-visible empty-cell
/// background and a block renderer shown while the cell holds a block or a preview. Whether it is occupied is the
/// model's bit (putting a block in directly or resetting the cell writes it, as a level's set-up does); the
/// about-to-be-cleared and preview states are the view's own. A placement's outcome drives them: the round has
/// already changed the model when the cell shows it.
/// </summary>
public sealed class LevelElementBehavior : Component
{
    /// <summary>Share of the cell the empty background covers, leaving a thin gap between cells.</summary>
    public const float BACKGROUND_SCALE = 0.95f;

    public SpriteRenderer backgroundSprite = null!;

    public SpriteRenderer spriteRenderer = null!;

    public LevelRepresentation? levelRepresentation;

    public ISpecialBlockBehavior? specialBlockBehavior;

    /// <summary>The sprite of the held block, restored when a preview ends.</summary>
    public Sprite? defaultSprite;

    private BoardModel? model;
    private BoardPieces? pieces;

    public Vector2Int Position { get; private set; }

    public Vector2 Size { get; private set; }

    public bool IsOccupied => model != null && model[Position.X, Position.Y];

    public bool IsCollected { get; private set; }

    public bool IsPreviewActive { get; private set; }

    public bool IsLinePreview { get; private set; }

    /// <summary>Connects the two renderers of the cell template.</summary>
    public void Bind(SpriteRenderer background, SpriteRenderer block)
    {
        backgroundSprite = background;
        spriteRenderer = block;
    }

    public void Init(Vector2Int position, LevelRepresentation owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Position = position;
        levelRepresentation = owner;
        model = owner.Model;
        pieces = owner.Pieces;
        GameObject.Name = $"Element [{position.X}, {position.Y}]";
        model[position.X, position.Y] = false;
        pieces[position.X, position.Y] = null;
        IsCollected = false;
        spriteRenderer.Enabled = false;
    }

    public void SetSize(Vector2 size)
    {
        Size = size;
        backgroundSprite.Size = size * BACKGROUND_SCALE;
        spriteRenderer.Size = size;
    }

    /// <summary>Puts a block into an empty cell (a level's pre-placed blocks, a kept game); a special block then dresses the cell itself. Ignored when occupied.</summary>
    public void PlaceElement(Sprite? sprite, ISpecialBlockBehavior? specialBlock)
    {
        var board = model ?? throw new InvalidOperationException($"{GameObject.Name} is not on a board: Init it first.");
        if (board[Position.X, Position.Y]) return;
        board[Position.X, Position.Y] = true;
        if (pieces != null) pieces[Position.X, Position.Y] = specialBlock;
        ShowPlacedBlock(sprite, specialBlock);
    }

    /// <summary>Draws the block the model already holds for this cell (the rules place a whole figure in the model first).</summary>
    internal void ShowPlacedBlock(Sprite? sprite, ISpecialBlockBehavior? specialBlock)
    {
        specialBlockBehavior = specialBlock;
        defaultSprite = sprite;
        ShowSprite(sprite, Color.White);
        specialBlock?.ApplyToLevelElement(this);
    }

    /// <summary>Shows a sprite as the held block's picture without changing occupancy.</summary>
    public void SetSprite(Sprite? sprite)
    {
        defaultSprite = sprite;
        ShowSprite(sprite, Color.White);
    }

    public void SetSprite(ElementSpriteType elementSpriteType) =>
        SetSprite(levelRepresentation?.LevelSkinData.GetElementSprite(elementSpriteType));

    public void MarkAsCollect() => IsCollected = true;

    /// <summary>Shows a cell that a full line marked as cleared (the round has emptied it already); its special block hears of it first.</summary>
    public void Collect()
    {
        if (!IsCollected) return;
        specialBlockBehavior?.OnLevelElementCollected(this);
        specialBlockBehavior = null;
        HideBlock();
    }

    /// <summary>Empties the cell: its model bit, its special block and its drawing.</summary>
    public void Reset()
    {
        if (model != null) model[Position.X, Position.Y] = false;
        if (pieces != null) pieces[Position.X, Position.Y] = null;
        HideBlock();
    }

    private void HideBlock()
    {
        IsCollected = false;
        IsPreviewActive = false;
        IsLinePreview = false;
        spriteRenderer.Enabled = false;
    }

    public void EnablePreview(Sprite? sprite, Color color, bool linePreview)
    {
        IsPreviewActive = true;
        IsLinePreview = linePreview;
        ShowSprite(sprite, color);
    }

    /// <summary>Ends a preview: an empty cell hides its block again, an occupied one gets its own picture back.</summary>
    public void DisablePreview()
    {
        if (!IsPreviewActive) return;
        IsPreviewActive = false;
        IsLinePreview = false;
        if (IsOccupied) ShowSprite(defaultSprite, Color.White);
        else spriteRenderer.Enabled = false;
    }

    private void ShowSprite(Sprite? sprite, Color color)
    {
        spriteRenderer.Sprite = sprite;
        spriteRenderer.Color = color;
        spriteRenderer.Enabled = true;
    }
}

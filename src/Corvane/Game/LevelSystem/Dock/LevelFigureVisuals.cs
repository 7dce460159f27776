using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// The drawing of one figure: its cells in the board skin's sprite for a colour, centred on the "[Level Figure]"
/// object. The cell size is fixed (<see cref="overridenElementSize"/>) or fitted into <see cref="boundsSize"/>, with
/// <see cref="sizeClamp"/> as the smallest grid assumed so that small figures are not drawn huge. Cell objects are kept
/// and reused from one figure to the next.
/// </summary>
public sealed class LevelFigureVisuals
{
    public const string OBJECT_NAME = "[Level Figure]";

    private readonly List<LevelFigureVisualsElement> elements = new();
    private readonly List<LevelFigureVisualsElement> spare = new();
    private Color color = Color.White;

    /// <summary>The box the figure is fitted into when no size is fixed.</summary>
    public Vector2 boundsSize = new(2.6f, 2.6f);

    public Vector2Int sizeClamp = new(4, 4);

    /// <summary>Fixed cell size; -1 fits the figure into <see cref="boundsSize"/>.</summary>
    public float overridenElementSize = -1f;

    public LevelFigure? LevelFigure { get; private set; }

    public ElementSpriteType ElementSpriteType { get; private set; }

    public Sprite? SkinSprite { get; private set; }

    public IReadOnlyList<LevelFigureVisualsElement> Elements => elements;

    public FigureBounds FigureBounds { get; private set; }

    /// <summary>The cell size of the current drawing.</summary>
    public float ElementSize { get; private set; }

    /// <summary>The "[Level Figure]" object; null before <see cref="Init"/>.</summary>
    public Transform? Transform { get; private set; }

    public void Init(Transform parentTransform)
    {
        var root = new GameObject(OBJECT_NAME, parentTransform);
        Transform = root.Transform;
    }

    /// <summary>Draws the figure in the colour; cells carrying a special block let it dress their drawing.</summary>
    public void Spawn(LevelFigure levelFigure, ElementSpriteType elementSpriteType, int spriteOrder)
    {
        ArgumentNullException.ThrowIfNull(levelFigure);
        var root = Transform ?? throw new InvalidOperationException("The figure drawing has not been set up: call Init first.");
        Clear();
        LevelFigure = levelFigure;
        ElementSpriteType = elementSpriteType;
        SkinSprite = LevelController.GetElementSprite(elementSpriteType);

        var size = levelFigure.size;
        var c = CellSizeFor(size);
        ElementSize = c;
        FigureBounds = new FigureBounds(Vector3.Zero, new Vector3(c * size.X / 2f, c * size.Y / 2f, 0f));

        for (var y = 0; y < size.Y; y++)
        {
            for (var x = 0; x < size.X; x++)
            {
                var point = levelFigure.GetPoint(x, y);
                if (!point.isActive) continue;
                var element = TakeElement(root);
                element.Setup(SkinSprite, c, spriteOrder, new Vector2Int(x, y));
                element.Transform.LocalPosition = new Vector3(c * (x + 0.5f) - c * size.X / 2f, c * (y + 0.5f) - c * size.Y / 2f, 0f);
                point.specialBlockBehavior?.ApplyToFigureVisual(element);
                element.SetColor(color);
            }
        }
    }

    /// <summary>The cell size a figure of this grid size gets.</summary>
    public float CellSizeFor(Vector2Int size)
    {
        if (overridenElementSize != -1f) return overridenElementSize;
        var across = Math.Max(Math.Max(sizeClamp.X, size.X), Math.Max(sizeClamp.Y, size.Y));
        return Math.Min(boundsSize.X, boundsSize.Y) / across;
    }

    /// <summary>Tints every cell (a dimmed dock after completion).</summary>
    public void SetColor(Color color)
    {
        this.color = color;
        for (var i = 0; i < elements.Count; i++) elements[i].SetColor(color);
    }

    /// <summary>Shows or hides the shadow of every cell, at <paramref name="offset"/> (world units) from the cell.</summary>
    public void SetShadow(bool visible, Vector2 offset)
    {
        for (var i = 0; i < elements.Count; i++) elements[i].SetShadow(visible, offset);
    }

    public void OverrideSize(float elementSize) => overridenElementSize = elementSize;

    public void SetVisible(bool visible) => Transform?.GameObject.SetActive(visible);

    public bool IsVisible => Transform?.GameObject.ActiveSelf ?? false;

    private void Clear()
    {
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i].GameObject.SetActive(false);
            spare.Add(elements[i]);
        }
        elements.Clear();
    }

    private LevelFigureVisualsElement TakeElement(Transform root)
    {
        LevelFigureVisualsElement element;
        if (spare.Count > 0)
        {
            element = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            element.GameObject.SetActive(true);
        }
        else
        {
            element = LevelFigureVisualsElement.Create(root);
        }
        elements.Add(element);
        return element;
    }
}

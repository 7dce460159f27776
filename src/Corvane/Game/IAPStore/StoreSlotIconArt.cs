using System.Numerics;
using Ludix.Rendering;

namespace Corvane.Game.IAPStore;

/// <summary>One tier's icon of a store slot: the art, and the size and place it takes inside the slot.</summary>
public sealed class StoreSlotIconArt
{
    public static readonly Vector2 DEFAULT_SIZE = new(211.88f, 211.88f);
    public static readonly Vector2 DEFAULT_OFFSET = new(-347.93f, 15.21f);

    public Sprite? Sprite { get; set; }

    public Vector2 Size { get; set; } = DEFAULT_SIZE;

    public Vector2 Offset { get; set; } = DEFAULT_OFFSET;
}

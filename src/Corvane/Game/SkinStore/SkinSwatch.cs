using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Game.SkinStore;

/// <summary>
/// A small square of four blocks drawn in a board skin, so a board can be told apart before it is chosen. With
/// <see cref="followSelection"/> it shows whichever board is selected, looking every frame, since a selection restored
/// from the cloud raises no notification.
/// </summary>
public sealed class SkinSwatch : Component
{
    /// <summary>The colours shown, left to right and top to bottom.</summary>
    public static readonly ElementSpriteType[] COLORS = { ElementSpriteType.Red, ElementSpriteType.Yellow, ElementSpriteType.Green, ElementSpriteType.Blue };

    public const float GAP_SHARE = 0.08f;

    public bool followSelection;

    private readonly Image[] blocks = new Image[COLORS.Length];

    public LevelSkinData? Skin { get; private set; }

    /// <summary>A swatch <paramref name="size"/> wide and high, anchored and placed as <see cref="UIKit.Rect"/> does.</summary>
    public static SkinSwatch Build(string name, Transform parent, Vector2 anchor, float size, Vector2 position, LevelSkinData? skin)
    {
        var rect = UIKit.Rect(name, parent, anchor, new Vector2(size, size), position);
        var swatch = rect.GameObject.AddComponent<SkinSwatch>();
        var gap = size * GAP_SHARE;
        var block = (size - gap) / 2f;
        for (var i = 0; i < COLORS.Length; i++)
        {
            var column = i % 2;
            var row = i / 2;
            var cell = UIKit.Rect(COLORS[i].ToString(), rect, new Vector2(0f, 1f), new Vector2(block, block), new Vector2(column * (block + gap), -row * (block + gap)));
            swatch.blocks[i] = UIKit.Icon(cell, null, Color.White);
        }
        swatch.Show(skin);
        return swatch;
    }

    /// <summary>Draws the blocks in that skin; nothing (empty cells) without one.</summary>
    public void Show(LevelSkinData? skin)
    {
        Skin = skin;
        for (var i = 0; i < blocks.Length; i++)
        {
            if (blocks[i] == null) continue;
            blocks[i].Sprite = skin?.GetElementSprite(COLORS[i]);
            blocks[i].Enabled = skin != null;
        }
    }

    protected override void Update()
    {
        if (!followSelection || LevelSkinSelection.Database == null) return;
        var selected = LevelSkinSelection.GetSelectedSkin();
        if (!ReferenceEquals(selected, Skin)) Show(selected);
    }
}

using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.LevelMap;

/// <summary>
/// One chunk of the map: a landscape strip from a template, scaled to the map's width, with its level buttons. Its
/// position is the vertical place of its bottom edge in units of the visible height (0 the screen's bottom, 1 its top).
/// </summary>
public sealed class MapChunkBehavior : Component
{
    /// <summary>How far the start ground reaches below the first chunk, in visible heights.</summary>
    public const float BOTTOM_DEPTH = 0.35f;

    public Image? background;

    /// <summary>The ground and start flag under the very first chunk.</summary>
    public RectTransform? bottom;

    public readonly List<MapLevelBehavior> levels = new();

    public int ChunkId { get; private set; }

    public MapController? Map { get; private set; }

    public MapChunkData? Template { get; private set; }

    /// <summary>The first button beyond the last level, when the chunk has one.</summary>
    public MapLevelBehavior? FirstDisabledLevel { get; private set; }

    /// <summary>−1, or the current level's height inside the chunk, in visible heights from the chunk's bottom.</summary>
    public float CurrentLevelPosition { get; private set; } = -1f;

    public float Position { get; private set; }

    public int StartLevelCount { get; private set; }

    public int LevelsCount => Template?.levels.Length ?? 0;

    /// <summary>The chunk's height in the map's units (the template's height times the chunk's scale).</summary>
    public float Height { get; private set; }

    public float AdjustedHeight => Map == null || Map.MapVisibleRectHeight <= 0f ? 0f : Height / Map.MapVisibleRectHeight;

    private float scale = 1f;

    /// <summary>The position of the first disabled level in visible heights, or NaN without one.</summary>
    public float FirstDisabledLevelPosition => FirstDisabledLevel == null ? float.NaN : Position + LevelHeight(FirstDisabledLevel);

    public static MapChunkBehavior Create(MapController map, MapChunkData template, Sprite disc, Sprite lockSprite)
    {
        var rect = UIKit.Centered("Chunk " + template.name, map.Transform, new Vector2(MapChunkData.REFERENCE_WIDTH, template.height), Vector2.Zero);
        var chunk = rect.GameObject.AddComponent<MapChunkBehavior>();
        chunk.Map = map;
        chunk.Template = template;

        // The start ground is drawn over the bottom stream, so it comes after the landscape.
        chunk.background = UIKit.Stretched("Background", rect).GameObject.AddComponent<Image>();
        chunk.background.Sprite = MapChunkArt.Background(template);
        chunk.background.RaycastTarget = false;

        var groundColor = MapChunkArt.GroundColor(template.theme);
        var bottomRect = UIKit.Rect("Bottom", rect, new Vector2(0.5f, 0f), new Vector2(MapChunkData.REFERENCE_WIDTH, 10f), new Vector2(0f, MapChunkArt.STREAM_HALF_WIDTH + 12f));
        bottomRect.Pivot = new Vector2(0.5f, 1f);
        UIKit.Fill(bottomRect, groundColor, blocksPointer: false);
        var flag = UIKit.Rect("Start", bottomRect, new Vector2(0.5f, 1f), new Vector2(300f, 90f), new Vector2(0f, -40f));
        flag.Pivot = new Vector2(0.5f, 1f);
        UIKit.Panel(flag, Color.FromBytes(38, 44, 78, 220), blocksPointer: false);
        UIKit.Label(UIKit.Stretched("Text", flag), "START", 48f, FontStyle.Bold, UIKit.GOLD_COLOR);
        chunk.bottom = bottomRect;

        for (var i = 0; i < template.levels.Length; i++)
        {
            var at = template.levels[i] - new Vector2(0f, template.height / 2f);
            chunk.levels.Add(MapLevelBehavior.Build(rect, at, disc, lockSprite));
        }
        return chunk;
    }

    /// <summary>Takes its place in the stack and sets its buttons up for the levels from <paramref name="startLevelCount"/>.</summary>
    public void Init(int chunkId, int startLevelCount)
    {
        ChunkId = chunkId;
        StartLevelCount = startLevelCount;
        CurrentLevelPosition = -1f;
        FirstDisabledLevel = null;
        var map = Map!;
        scale = map.MapVisibleRectWidth / MapChunkData.REFERENCE_WIDTH;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Height = Template!.height * scale;

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var index = startLevelCount + i;
            if (map.IsInfinite || index < MapController.AmountOfLevels)
            {
                level.GameObject.SetActive(true);
                level.Init(index);
                if (index == MapController.MaxLevelReached) CurrentLevelPosition = LevelHeight(level);
            }
            else
            {
                level.GameObject.SetActive(false);
                FirstDisabledLevel ??= level;
            }
        }
        if (bottom != null)
        {
            bottom.GameObject.SetActive(startLevelCount == 0);
            bottom.SizeDelta = new Vector2(MapChunkData.REFERENCE_WIDTH, BOTTOM_DEPTH * map.MapVisibleRectHeight / scale);
        }
    }

    /// <summary>Puts the chunk's bottom at a height in visible heights.</summary>
    public void SetPosition(float position)
    {
        Position = position;
        var visible = Map!.MapVisibleRectHeight;
        GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -visible / 2f + position * visible + Height / 2f);
    }

    /// <summary>A button's height above the chunk's bottom, in visible heights.</summary>
    public float LevelHeight(MapLevelBehavior level)
    {
        var local = level.GameObject.RectTransform!.AnchoredPosition.Y * scale;
        return (local + Height / 2f) / Map!.MapVisibleRectHeight;
    }
}

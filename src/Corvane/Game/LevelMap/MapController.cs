using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.UI;
using Ludix.UI.Events;

namespace Corvane.Game.LevelMap;

/// <summary>
/// The adventure map of the menu scene: a vertical stack of chunks, repeating the templates bottom to top, of which
/// only those over the screen exist. It opens on the highest reached level, follows the pointer while pressed (and
/// the wheel), glides on after a flick, and resists and springs back beyond its bottom and beyond the last level.
/// Positions are in units of the visible height: 0 the screen's bottom, 1 its top. Open popups stop its input.
/// </summary>
public sealed class MapController : Component, IPointerDownHandler, IDragHandler, IScrollHandler
{
    public const float RESISTANCE_RANGE = 0.1f;
    public const float SPRING_BACK_DURATION = 0.3f;
    public const float GLIDE_MIN_MOVE = 0.001f;
    public const float GLIDE_SPEED = 0.1f;
    public const float TOP_UNLOAD = 1.05f;
    public const float BOTTOM_UNLOAD = -0.05f;
    public const float WIDE_ASPECT = 9f / 16f;

    /// <summary>How far one notch of the wheel moves the map, in visible heights.</summary>
    public const float WHEEL_STEP = 0.08f;

    /// <summary>The most chunks one scroll step may create; a screen never needs more than a few.</summary>
    private const int MAX_CHUNK_STEPS = 32;

    /// <summary>The furthest level an endless map opens at (a save beyond it would only make the walk to its chunk long).</summary>
    private const int MAX_OPEN_LEVEL = 1_000_000;

    private readonly List<MapChunkBehavior> loadedChunks = new();
    private MapData data = MapData.CreateDefault();
    private Sprite? disc;
    private Sprite? lockSprite;
    private bool isShown;
    private bool isMouseDown;
    private float mousePressPosY;
    private float mouseReleasePosY;
    private float mousePrevFramePosY;
    private float lastFrameMove;
    private float currentLowestChunkPosY;
    private float mouseMoveDeltaY;
    private TweenCase? animation;
    private bool isPopupOpened;

    public static MapController? Instance => Found?.Controller is { IsDestroyed: false } controller ? controller : null;

    /// <summary>The number of adventure levels in the level database.</summary>
    public static int AmountOfLevels => Found?.AmountOfLevels ?? 0;

    /// <summary>The highest reached level's 0-based index.</summary>
    public static int MaxLevelReached => Found?.LevelSave?.MaxReachedLevelIndex ?? 0;

    public float MapVisibleRectWidth { get; private set; }

    public float MapVisibleRectHeight { get; private set; }

    public bool IsInfinite => data.infiniteMap;

    public MapData Data => data;

    public bool IsShown => isShown;

    public bool IsPressed => isMouseDown;

    /// <summary>A glide or a spring-back is running.</summary>
    public bool IsAnimating => animation is { IsActive: true };

    public IReadOnlyList<MapChunkBehavior> LoadedChunks => loadedChunks;

    public MapChunkBehavior? LowestLoadedChunk => loadedChunks.Count > 0 ? loadedChunks[0] : null;

    public MapChunkBehavior? HighestLoadedChunk => loadedChunks.Count > 0 ? loadedChunks[^1] : null;

    /// <summary>Builds the map's layer under a page: a full-size rectangle that catches presses on the landscape.</summary>
    public static MapController Build(Transform parent)
    {
        var rect = UIKit.Stretched("[Map]", parent);
        // Invisible but hit by the pointer, so a press on the landscape reaches the map and a drag over a button scrolls.
        UIKit.Fill(rect, Ludix.Mathematics.Color.Clear);
        return rect.GameObject.AddComponent<MapController>();
    }

    /// <summary>Set-up, once when the menu scene starts: the data, the level save and the number of levels. The map stays hidden until shown.</summary>
    public void Init(MapData mapData)
    {
        var map = Map;
        map.Controller = this;
        if (mapData == null || !mapData.IsUsable)
        {
            Log.Error("[Map]: The map data has no usable chunk templates; the built-in map is used.");
            mapData = MapData.CreateDefault();
        }
        data = mapData;
        // Every template's landscape starts now on a worker (or loads from the art cache), so by the time the page
        // opens and the scroll reaches a chunk its picture is there; the templates repeat, so these are all it needs.
        foreach (var template in data.chunks) MapChunkArt.Background(template);
        map.LevelSave = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME) : null;
        map.AmountOfLevels = GameData.Data?.levelDatabase.levels.Length ?? 0;
        disc ??= UIKitArt.Disc;
        lockSprite ??= MenuIconFactory.CreateLock();
        MeasureVisibleRect();
        UIController.PopupOpened -= OnPopupStateChanged;
        UIController.PopupClosed -= OnPopupStateChanged;
        UIController.PopupOpened += OnPopupStateChanged;
        UIController.PopupClosed += OnPopupStateChanged;
        isPopupOpened = UIController.IsPopupOpened;
    }

    public static void EnableScroll() => Map.ScrollEnabled = true;

    public static void DisableScroll()
    {
        if (Found is { } map) map.ScrollEnabled = false;
    }

    /// <summary>Opens the map on the highest reached level.</summary>
    public void Show()
    {
        Clear();
        isShown = true;
        EnableScroll();
        isMouseDown = false;
        MeasureVisibleRect();

        // A finite map ends at its first unavailable level, so a save reaching past the list opens there.
        var reached = Math.Min(MaxLevelReached, data.infiniteMap ? MAX_OPEN_LEVEL : AmountOfLevels);
        var (id, total) = MapLayout.FindChunk(data, reached);
        var chunk = CreateChunk(id, total);
        loadedChunks.Add(chunk);
        chunk.SetPosition(0f);

        var target = data.currentLevelVerticalOffset - chunk.CurrentLevelPosition;
        if (id == 0) target = MathF.Min(target, data.firstChunkMaxLevelVerticalOffset);
        currentLowestChunkPosY = 0f;
        mouseMoveDeltaY = target;
        ScrollMap();

        if (!data.infiniteMap && FindTopLimit() is { } limit && limit.FirstDisabledLevelPosition <= data.lastLevelVerticalOffset) SpringBackTop(limit);
    }

    /// <summary>Closes the map: every chunk goes and input stops.</summary>
    public void Hide()
    {
        isShown = false;
        DisableScroll();
        Clear();
    }

    public static void ResetForColdStart() => GameSession.ForgetCurrent<AdventureMap>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanTakeInput()) return;
        var y = PointerY();
        mousePressPosY = y;
        mousePrevFramePosY = y;
        lastFrameMove = 0f;
        mouseMoveDeltaY = 0f;
        currentLowestChunkPosY = LowestLoadedChunk?.Position ?? 0f;
        isMouseDown = true;
        StopAnimation();
    }

    // Only marks the map as the drag's owner, so a drag that starts on a level button scrolls instead of tapping it.
    public void OnDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanTakeInput() || isMouseDown || loadedChunks.Count == 0 || eventData.ScrollDelta.Y == 0f) return;
        StopAnimation();
        // The wheel turned away from the player shows the levels above, as a page scrolls up.
        currentLowestChunkPosY = LowestLoadedChunk!.Position;
        mouseMoveDeltaY = -eventData.ScrollDelta.Y * WHEEL_STEP;
        ScrollMap();
        SpringBackIfOutside();
    }

    /// <summary>Scrolls by a share of the visible height at once, as the wheel does (positive shows the levels below); the keys use it.</summary>
    public void ScrollBy(float visibleHeights)
    {
        if (!CanTakeInput() || isMouseDown || loadedChunks.Count == 0 || visibleHeights == 0f || !float.IsFinite(visibleHeights)) return;
        StopAnimation();
        currentLowestChunkPosY = LowestLoadedChunk!.Position;
        mouseMoveDeltaY = visibleHeights;
        ScrollMap();
        SpringBackIfOutside();
    }

    protected override void Update()
    {
        if (!isMouseDown) return;
        if (!CanTakeInput())
        {
            isMouseDown = false;
            return;
        }
        var y = PointerY();
        if (Input.Click.IsPressed)
        {
            mouseMoveDeltaY = y - mousePressPosY;
            lastFrameMove = y - mousePrevFramePosY;
            mousePrevFramePosY = y;
            ScrollMap();
            return;
        }

        // Released: the release frame's own movement counts toward the flick.
        mouseMoveDeltaY = y - mousePressPosY;
        lastFrameMove = y - mousePrevFramePosY;
        mouseReleasePosY = y;
        if (mouseMoveDeltaY != 0f) ScrollMap();
        isMouseDown = false;
        if (SpringBackIfOutside()) return;
        if (MathF.Abs(lastFrameMove) > GLIDE_MIN_MOVE) ContinuousScroll(lastFrameMove);
    }

    protected override void OnDestroy()
    {
        UIController.PopupOpened -= OnPopupStateChanged;
        UIController.PopupClosed -= OnPopupStateChanged;
        StopAnimation();
        if (Found is { } map && map.Controller == this) map.Controller = null;
    }

    /// <summary>Moves the stack to the drag's place, with the resistance at both ends, then loads and unloads chunks.</summary>
    public void ScrollMap()
    {
        if (loadedChunks.Count == 0) return;
        var pos = currentLowestChunkPosY + mouseMoveDeltaY;
        var bottomLimit = data.firstChunkMaxLevelVerticalOffset;
        if (pos > bottomLimit && LowestLoadedChunk!.ChunkId == 0)
        {
            var resisted = pos + (bottomLimit + SineOut(pos - bottomLimit) - pos) * Math.Clamp(mouseMoveDeltaY, 0f, 1f);
            pos = Math.Clamp(resisted, bottomLimit, bottomLimit + RESISTANCE_RANGE);
        }
        SetChunksPosition(pos);

        if (!data.infiniteMap && FindTopLimit() is { } limit)
        {
            var topLimit = data.lastLevelVerticalOffset;
            var p = limit.FirstDisabledLevelPosition;
            if (p <= topLimit)
            {
                var q = p + (topLimit + SineOut(topLimit - p) - p) * MathF.Min(MathF.Abs(mouseMoveDeltaY), 1f);
                q = Math.Clamp(q, topLimit - RESISTANCE_RANGE, topLimit);
                SetChunksPosition(LowestLoadedChunk!.Position + (q - p));
            }
        }

        UpdateTopChunks();
        UpdateBottomChunks();
        // Re-base the drag, so the next frame moves on from where the stack now is.
        mousePressPosY = isMouseDown ? PointerY() : mousePressPosY;
        mouseMoveDeltaY = 0f;
        currentLowestChunkPosY = LowestLoadedChunk!.Position;
    }

    /// <summary>Places the lowest chunk at a height and stacks the others directly above it.</summary>
    public void SetChunksPosition(float position)
    {
        for (var i = 0; i < loadedChunks.Count; i++)
        {
            loadedChunks[i].SetPosition(position);
            position += loadedChunks[i].AdjustedHeight;
        }
    }

    /// <summary>Keeps gliding after a flick of <paramref name="move"/> visible heights in the last frame, easing to a stop.</summary>
    public void ContinuousScroll(float move)
    {
        StopAnimation();
        var duration = MathF.Min(MathF.Abs(move) / GLIDE_SPEED, 1f);
        animation = Tween.DoFloat(move, 0f, duration, OnGlideStep).SetEasing(Ease.Type.SineOut).OnComplete(OnGlideEnded);
    }

    private void OnGlideStep(float value)
    {
        if (loadedChunks.Count == 0) return;
        var before = LowestLoadedChunk!.Position;
        var beforeId = LowestLoadedChunk.ChunkId;
        currentLowestChunkPosY = before;
        mouseMoveDeltaY += value;
        ScrollMap();
        var after = LowestLoadedChunk!.Position;
        if (LowestLoadedChunk.ChunkId != beforeId) return;
        var change = MathF.Abs(after - before);
        if (change < MathF.Max(1e-6f * MathF.Max(MathF.Abs(after), MathF.Abs(before)), 8f * float.Epsilon))
        {
            // Held by a limit: the glide ends here and the limits settle the stack.
            var running = animation;
            animation = null;
            running?.Kill();
            OnGlideEnded();
        }
    }

    private void OnGlideEnded()
    {
        animation = null;
        SpringBackIfOutside();
    }

    /// <summary>The release checks: beyond the bottom, or the first unavailable level below its line, springs back.</summary>
    private bool SpringBackIfOutside()
    {
        var lowest = LowestLoadedChunk;
        if (lowest == null) return false;
        if (lowest.ChunkId == 0 && lowest.Position > data.firstChunkMaxLevelVerticalOffset)
        {
            SpringBackBottom();
            return true;
        }
        if (!data.infiniteMap && FindTopLimit() is { } limit && limit.FirstDisabledLevelPosition <= data.lastLevelVerticalOffset)
        {
            SpringBackTop(limit);
            return true;
        }
        return false;
    }

    private void SpringBackBottom()
    {
        StopAnimation();
        var start = LowestLoadedChunk!.Position;
        animation = Tween.DoFloat(start, data.firstChunkMaxLevelVerticalOffset, SPRING_BACK_DURATION, OnBottomSpringStep).SetEasing(Ease.Type.QuadOut).OnComplete(OnAnimationEnded);
    }

    private void OnBottomSpringStep(float value)
    {
        if (loadedChunks.Count == 0) return;
        MoveStackBy(value - LowestLoadedChunk!.Position);
    }

    private void SpringBackTop(MapChunkBehavior limit)
    {
        StopAnimation();
        var start = limit.FirstDisabledLevelPosition;
        var level = limit.FirstDisabledLevel!;
        animation = Tween.DoFloat(start, data.lastLevelVerticalOffset, SPRING_BACK_DURATION, value =>
        {
            if (limit.IsDestroyed || loadedChunks.Count == 0) return;
            MoveStackBy(value - (limit.Position + limit.LevelHeight(level)));
        }).SetEasing(Ease.Type.QuadOut).OnComplete(OnAnimationEnded);
    }

    private void OnAnimationEnded() => animation = null;

    private void MoveStackBy(float delta)
    {
        SetChunksPosition(LowestLoadedChunk!.Position + delta);
        UpdateTopChunks();
        UpdateBottomChunks();
        currentLowestChunkPosY = LowestLoadedChunk!.Position;
    }

    private void StopAnimation()
    {
        var running = animation;
        animation = null;
        running?.Kill();
    }

    /// <summary>The first loaded chunk, bottom to top, that has a disabled level.</summary>
    private MapChunkBehavior? FindTopLimit()
    {
        for (var i = 0; i < loadedChunks.Count; i++)
        {
            if (loadedChunks[i].FirstDisabledLevel != null) return loadedChunks[i];
        }
        return null;
    }

    private void UpdateTopChunks()
    {
        for (var i = 0; i < MAX_CHUNK_STEPS && loadedChunks.Count > 1 && HighestLoadedChunk!.Position > TOP_UNLOAD; i++) DestroyChunk(loadedChunks.Count - 1);
        for (var i = 0; i < MAX_CHUNK_STEPS; i++)
        {
            var highest = HighestLoadedChunk!;
            if (highest.Position + highest.AdjustedHeight > 1f) break;
            var next = CreateChunk(highest.ChunkId + 1, highest.StartLevelCount + highest.LevelsCount);
            loadedChunks.Add(next);
            next.SetPosition(highest.Position + highest.AdjustedHeight);
        }
    }

    private void UpdateBottomChunks()
    {
        for (var i = 0; i < MAX_CHUNK_STEPS && loadedChunks.Count > 1 && LowestLoadedChunk!.Position + LowestLoadedChunk.AdjustedHeight < BOTTOM_UNLOAD; i++) DestroyChunk(0);
        for (var i = 0; i < MAX_CHUNK_STEPS; i++)
        {
            var lowest = LowestLoadedChunk!;
            if (lowest.Position < 0f || lowest.ChunkId == 0) break;
            var id = lowest.ChunkId - 1;
            var previous = CreateChunk(id, lowest.StartLevelCount - TemplateOf(id).levels.Length);
            loadedChunks.Insert(0, previous);
            previous.SetPosition(lowest.Position - previous.AdjustedHeight);
        }
    }

    private MapChunkData TemplateOf(int chunkId) => MapLayout.TemplateOf(data, chunkId);

    private MapChunkBehavior CreateChunk(int chunkId, int startLevelCount)
    {
        var chunk = MapChunkBehavior.Create(this, TemplateOf(chunkId), disc ?? UIKitArt.Disc, lockSprite ??= MenuIconFactory.CreateLock());
        chunk.Init(chunkId, startLevelCount);
        return chunk;
    }

    private void DestroyChunk(int index)
    {
        var chunk = loadedChunks[index];
        loadedChunks.RemoveAt(index);
        GameObject.Destroy(chunk.GameObject);
    }

    private void Clear()
    {
        StopAnimation();
        isMouseDown = false;
        for (var i = loadedChunks.Count - 1; i >= 0; i--) DestroyChunk(i);
    }

    private void MeasureVisibleRect()
    {
        var size = GameObject.RectTransform?.Size ?? new System.Numerics.Vector2(Letterbox.REFERENCE_WIDTH, Letterbox.REFERENCE_HEIGHT);
        MapVisibleRectHeight = size.Y > 0f ? size.Y : Letterbox.REFERENCE_HEIGHT;
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : WIDE_ASPECT;
        MapVisibleRectWidth = data.adjustForWideScreenes && aspect >= WIDE_ASPECT ? MapVisibleRectHeight * WIDE_ASPECT : MapVisibleRectHeight * aspect;
    }

    private bool CanTakeInput() => isShown && !isPopupOpened && Found is { ScrollEnabled: true };

    private static AdventureMap Map => GameSession.Current.Get<AdventureMap>();

    // Reading never begins a run: a map torn down after the cold start finds nothing.
    private static AdventureMap? Found => GameSession.FindCurrent<AdventureMap>();

    private void OnPopupStateChanged(IPopupWindow popup, bool state)
    {
        isMouseDown = false;
        isPopupOpened = UIController.IsPopupOpened;
    }

    private static float PointerY() => Screen.Height <= 0 ? 0f : PlayArea.WindowToUI(Input.PointerPosition).Y / Screen.Height;

    private static float SineOut(float x) => Ease.Interpolate(x, Ease.Type.SineOut);
}

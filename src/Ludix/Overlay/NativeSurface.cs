using System.Collections.Concurrent;
using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Ludix.Overlay;

/// <summary>
/// The host's native surface: panels, texts, buttons and text fields drawn above everything the game draws and hit
/// before it. A host SDK shows its own UI here (sign-in and terms sheets, a progress line). Other threads only
/// <see cref="Enqueue"/> work, which runs on the main thread at the surface's next update. While a sheet covers the game,
/// the game is paused and unfocused and its scenes stand still (<see cref="Engine.ScenesSuspended"/>); the surface
/// itself and every object that survives scene loads keep running. Both hosts run it, so tests press its buttons.
/// </summary>
public sealed class NativeSurface : Component
{
    public const string OBJECT_NAME = "NativeSurface";

    /// <summary>Above every canvas of the game, its overlays included.</summary>
    public const int SORTING_ORDER = 30000;

    // Process-wide on purpose: the host SDK's threads queue work without knowing which engine runs (it may not exist yet);
    // whichever surface runs next takes it, and a host SDK that shuts down clears it.
    private static readonly ConcurrentQueue<Action<NativeSurface>> pending = new();
    private readonly Dictionary<string, RectTransform> buttons = new();
    private readonly Dictionary<string, InputField> fields = new();
    private readonly SheetKeyboard keyboard = new();
    private Canvas? canvas;
    private RectTransform? sheetRoot;
    private Text? sheetMessage;
    private Text? status;
    private SurfaceSheet? sheet;
    private bool covering;

    /// <summary>The surface of the running engine, or null before <see cref="EnsureExists"/>.</summary>
    public static NativeSurface? Current => Engine.CurrentOrNull?.NativeSurface is { IsDestroyed: false } current ? current : null;

    /// <summary>The open sheet's id, or null.</summary>
    public string? OpenSheetId => sheet?.Id;

    public string SheetMessage => sheetMessage?.Content ?? string.Empty;

    /// <summary>The progress line's text; empty when hidden.</summary>
    public string StatusText => status != null && status.GameObject.ActiveInHierarchy ? status.Content : string.Empty;

    /// <summary>Creates the surface when missing; main thread only.</summary>
    public static NativeSurface EnsureExists()
    {
        var existing = Current;
        if (existing != null) return existing;
        EventSystem.EnsureExists();
        var go = GameObject.CreateUI(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<NativeSurface>();
    }

    /// <summary>Queues work for the surface from any thread; it runs on the main thread once a surface exists.</summary>
    public static void Enqueue(Action<NativeSurface> work) => pending.Enqueue(work);

    /// <summary>Forgets queued work (a host SDK that is shut down must not show anything any more).</summary>
    public static void ClearPending() => pending.Clear();

    protected internal override void Awake()
    {
        Engine.Current.NativeSurface = this;
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        GameObject.AddComponent<CanvasScaler>();
        GameObject.AddComponent<GraphicRaycaster>();
        var line = Rect("Status", GameObject.RectTransform!, new Vector2(0.5f, 0f), new Vector2(1000f, 90f), new Vector2(0f, 60f));
        var back = line.GameObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.06f, 0.12f, 0.78f);
        back.RaycastTarget = false;
        status = Label(Rect("Text", line, new Vector2(0.5f, 0.5f), new Vector2(960f, 80f), Vector2.Zero), string.Empty, 38f, FontStyle.Normal);
        line.GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        while (pending.TryDequeue(out var work))
        {
            try
            {
                work(this);
            }
            catch (Exception e)
            {
                Log.Error($"[NativeSurface] queued work threw {e.GetType().Name}: {e.Message}");
            }
        }
        if (sheet != null) keyboard.Update();
    }

    /// <summary>The field or button of the open sheet the keys have focused, or null.</summary>
    public GameObject? KeyboardFocus => keyboard.Focused;

    protected internal override void OnDestroy()
    {
        if (covering) SetCovering(false);
        var engine = Engine.Current;
        if (engine.NativeSurface == this) engine.NativeSurface = null;
    }

    /// <summary>Shows the progress line (a text at the bottom that covers nothing and takes no input).</summary>
    public void ShowStatus(string text)
    {
        status!.Content = text;
        status.Transform.Parent!.GameObject.SetActive(true);
    }

    public void HideStatus() => status!.Transform.Parent!.GameObject.SetActive(false);

    /// <summary>Opens a sheet, replacing the open one; the game is covered until the last sheet closes.</summary>
    public void ShowSheet(SurfaceSheet definition)
    {
        DestroySheet();
        sheet = definition;
        sheetRoot = Build(definition);
        if (!covering) SetCovering(true);
    }

    /// <summary>Closes the sheet when it is the open one (a stale close of an older sheet does nothing).</summary>
    public void CloseSheet(string id)
    {
        if (sheet?.Id != id) return;
        DestroySheet();
        if (covering) SetCovering(false);
    }

    /// <summary>Sets the open sheet's message (an error after a press) and re-enables its buttons.</summary>
    public void SetSheetMessage(string id, string message)
    {
        if (sheet?.Id != id || sheetMessage == null) return;
        sheetMessage.Content = message;
        SetBusy(id, false);
    }

    /// <summary>Disables the open sheet's buttons while its press is being handled elsewhere.</summary>
    public void SetBusy(string id, bool busy)
    {
        if (sheet?.Id != id) return;
        foreach (var rect in buttons.Values) rect.GameObject.GetComponent<Button>()!.Interactable = !busy;
    }

    /// <summary>The centre of a button of the open sheet in window pixels (where a pointer presses it).</summary>
    public bool TryGetButtonCenter(string buttonId, out Vector2 window) => TryCenter(buttons.GetValueOrDefault(buttonId), out window);

    /// <summary>The centre of a field of the open sheet in window pixels.</summary>
    public bool TryGetFieldCenter(string fieldId, out Vector2 window) =>
        TryCenter(fields.TryGetValue(fieldId, out var field) ? field.GameObject.RectTransform : null, out window);

    private static bool TryCenter(RectTransform? rect, out Vector2 window)
    {
        window = default;
        if (rect == null || rect.GameObject.IsDestroyed) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        window = PlayArea.UIToWindow(new Vector2(centre.X, centre.Y));
        return true;
    }

    private void SetCovering(bool value)
    {
        covering = value;
        var engine = Engine.Current;
        engine.ScenesSuspended = value;
        engine.SendApplicationPause(value);
        engine.SendApplicationFocus(!value);
    }

    private void DestroySheet()
    {
        if (sheetRoot != null && !sheetRoot.GameObject.IsDestroyed) GameObject.Destroy(sheetRoot.GameObject);
        sheetRoot = null;
        sheetMessage = null;
        sheet = null;
        buttons.Clear();
        fields.Clear();
        keyboard.Clear();
    }

    private void Press(SurfaceSheet definition, string buttonId)
    {
        if (sheet != definition) return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in fields) values[pair.Key] = pair.Value.Text;
        SetBusy(definition.Id, true);
        definition.Pressed(new SurfacePress(definition.Id, buttonId, values));
    }

    private RectTransform Build(SurfaceSheet definition)
    {
        var root = GameObject.CreateUI("Sheet " + definition.Id, GameObject.Transform).RectTransform!;
        root.Stretch();
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.06f, 0.62f);
        const float width = 900f;
        var height = 200f + 180f + definition.Fields.Count * 140f + definition.Buttons.Count * 150f + 40f;
        var panel = Rect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(width, height), Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = Color.FromBytes(34, 40, 70);
        var y = height / 2f - 90f;
        Label(Rect("Title", panel, new Vector2(0.5f, 0.5f), new Vector2(width - 80f, 100f), new Vector2(0f, y)), definition.Title, 60f, FontStyle.Bold);
        y -= 150f;
        sheetMessage = Label(Rect("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(width - 100f, 170f), new Vector2(0f, y)), definition.Message, 36f, FontStyle.Normal);
        sheetMessage.Wrap = true;
        y -= 150f;
        foreach (var field in definition.Fields)
        {
            fields[field.Id] = Field(panel, field, new Vector2(0f, y));
            y -= 140f;
        }
        foreach (var button in definition.Buttons)
        {
            var rect = Rect(button.Id, panel, new Vector2(0.5f, 0.5f), new Vector2(width - 160f, 120f), new Vector2(0f, y));
            var image = rect.GameObject.AddComponent<Image>();
            image.Color = button.Primary ? Color.FromBytes(70, 190, 110) : Color.FromBytes(92, 102, 150);
            var press = rect.GameObject.AddComponent<Button>();
            var id = button.Id;
            press.OnClick.AddListener(() => Press(definition, id));
            Label(Rect("Label", rect, new Vector2(0.5f, 0.5f), new Vector2(width - 200f, 100f), Vector2.Zero), button.Label, 44f, FontStyle.Bold);
            buttons[button.Id] = rect;
            y -= 150f;
        }
        var focusables = new List<GameObject>(definition.Fields.Count + definition.Buttons.Count);
        foreach (var field in definition.Fields) focusables.Add(fields[field.Id].GameObject);
        foreach (var button in definition.Buttons) focusables.Add(buttons[button.Id].GameObject);
        keyboard.Reset(focusables);
        return root;
    }

    private static InputField Field(RectTransform panel, SurfaceField definition, Vector2 position)
    {
        var rect = Rect(definition.Id, panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 110f), position);
        rect.GameObject.AddComponent<Image>().Color = Color.FromBytes(236, 238, 246);
        var input = rect.GameObject.AddComponent<InputField>();
        input.Masked = definition.Masked;
        input.CharacterLimit = definition.CharacterLimit;
        var text = Label(Rect("Text", rect, new Vector2(0.5f, 0.5f), new Vector2(700f, 90f), Vector2.Zero), string.Empty, 40f, FontStyle.Normal, TextAnchor.MiddleLeft);
        text.Color = Color.FromBytes(20, 24, 40);
        var placeholder = Label(Rect("Placeholder", rect, new Vector2(0.5f, 0.5f), new Vector2(700f, 90f), Vector2.Zero), definition.Placeholder, 40f, FontStyle.Normal, TextAnchor.MiddleLeft);
        placeholder.Color = Color.FromBytes(130, 136, 160);
        input.TextComponent = text;
        input.Placeholder = placeholder;
        return input;
    }

    private static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Text Label(RectTransform rect, string content, float size, FontStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = Color.White;
        text.Alignment = alignment;
        text.ShrinkToFit = true;
        text.MinFontSize = size * 0.5f;
        text.RaycastTarget = false;
        return text;
    }
}

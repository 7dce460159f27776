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
    private readonly Dictionary<string, Text> fieldErrors = new();
    private readonly SheetKeyboard keyboard = new();
    private Canvas? canvas;
    private RectTransform? sheetRoot;
    private Text? sheetMessage;
    private Text? sheetError;
    private Image? statusBack;
    private Text? status;
    private SurfaceSheet? sheet;
    private ScrollRect? document;
    private RectTransform? documentThumb;
    private SurfaceLook look = SurfaceLook.Plain;
    private bool covering;

    /// <summary>The surface of the running engine, or null before <see cref="EnsureExists"/>.</summary>
    public static NativeSurface? Current => Engine.CurrentOrNull?.NativeSurface is { IsDestroyed: false } current ? current : null;

    /// <summary>The open sheet's id, or null.</summary>
    public string? OpenSheetId => sheet?.Id;

    public string SheetMessage => sheetMessage?.Content ?? string.Empty;

    /// <summary>The long text the open sheet gives to read (its terms); empty when it has none.</summary>
    public string SheetDocument => sheet?.Document ?? string.Empty;

    /// <summary>The error the open sheet shows (beside a field or above its buttons); empty when none.</summary>
    public string Error
    {
        get
        {
            foreach (var error in fieldErrors.Values)
            {
                if (error.Content.Length > 0) return error.Content;
            }
            return sheetError?.Content ?? string.Empty;
        }
    }

    /// <summary>The field the shown error is beside, or null when the error is the sheet's own (or there is none).</summary>
    public string? ErrorFieldId
    {
        get
        {
            foreach (var pair in fieldErrors)
            {
                if (pair.Value.Content.Length > 0) return pair.Key;
            }
            return null;
        }
    }

    /// <summary>The sprites and colours of the sheets opened from now on (the game's, so the sheets read as its own).</summary>
    public SurfaceLook Look
    {
        get => look;
        set
        {
            look = value ?? SurfaceLook.Plain;
            if (statusBack != null) Skin(statusBack, look.Panel, statusBack.Color);
        }
    }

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
        statusBack = line.GameObject.AddComponent<Image>();
        statusBack.Color = new Color(0.05f, 0.06f, 0.12f, 0.78f);
        statusBack.RaycastTarget = false;
        status = Label(Rect("Text", line, new Vector2(0.5f, 0.5f), new Vector2(960f, 80f), Vector2.Zero), string.Empty, 38f, FontStyle.Normal, Color.White);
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
        PlaceThumb();
    }

    /// <summary>The document's scroll bar shows how much there is and where the view is; none when it all fits.</summary>
    private void PlaceThumb()
    {
        if (document?.Content is not { } content || document.Viewport is not { } view || documentThumb == null) return;
        var track = documentThumb.Parent as RectTransform;
        var visible = view.Rect.Size.Y;
        var total = content.Rect.Size.Y;
        var fits = total <= visible + 0.5f;
        documentThumb.GameObject.SetActive(!fits);
        if (fits || track == null) return;
        var trackHeight = track.Rect.Size.Y;
        var thumb = Math.Max(40f, trackHeight * visible / total);
        documentThumb.SizeDelta = new Vector2(0f, thumb);
        documentThumb.AnchoredPosition = new Vector2(0f, -(1f - document.VerticalNormalizedPosition) * (trackHeight - thumb));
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

    /// <summary>Sets the open sheet's message (what is going on after a press) and re-enables its buttons.</summary>
    public void SetSheetMessage(string id, string message)
    {
        if (sheet?.Id != id || sheetMessage == null) return;
        sheetMessage.Content = message;
        SetBusy(id, false);
    }

    /// <summary>
    /// Shows an error in the error colour beside the field it concerns (above the buttons when it concerns none, or
    /// the field is not on the sheet) and re-enables the buttons. It goes when the player types or presses again.
    /// </summary>
    public void SetSheetError(string id, string? fieldId, string error)
    {
        if (sheet?.Id != id || sheetError == null) return;
        ClearErrors();
        var target = fieldId != null && fieldErrors.TryGetValue(fieldId, out var beside) ? beside : sheetError;
        target.Content = error;
        SetBusy(id, false);
    }

    private void ClearErrors()
    {
        foreach (var error in fieldErrors.Values) error.Content = string.Empty;
        if (sheetError != null) sheetError.Content = string.Empty;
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
        document = null;
        documentThumb = null;
        sheetMessage = null;
        sheetError = null;
        sheet = null;
        buttons.Clear();
        fields.Clear();
        fieldErrors.Clear();
        keyboard.Clear();
    }

    private void Press(SurfaceSheet definition, string buttonId)
    {
        if (sheet != definition) return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in fields) values[pair.Key] = pair.Value.Text;
        ClearErrors();
        SetBusy(definition.Id, true);
        definition.Pressed(new SurfacePress(definition.Id, buttonId, values));
    }

    private const float SHEET_WIDTH = 900f;
    private const float ROW_WIDTH = 780f;
    private const float DOCUMENT_HEIGHT = 860f;
    private const float FIELD_HEIGHT = 112f;
    private const float FIELD_ERROR_HEIGHT = 50f;
    private const float BUTTON_HEIGHT = 120f;
    private const float GAP = 20f;

    /// <summary>
    /// The sheet top to bottom on a rounded panel: the title (on a ribbon across the top edge when the look has one),
    /// the message, the scrolling document, each field with its error line under it, the sheet's error line, then the
    /// buttons. Every row's height is fixed, so an error that comes or goes moves nothing.
    /// </summary>
    private RectTransform Build(SurfaceSheet definition)
    {
        var root = GameObject.CreateUI("Sheet " + definition.Id, GameObject.Transform).RectTransform!;
        root.Stretch();
        root.GameObject.AddComponent<Image>().Color = look.Dim;
        var ribbon = look.Ribbon != null;
        var height = (ribbon ? 110f : 150f) + (definition.Message.Length > 0 ? 150f + GAP : 0f)
            + (definition.Document != null ? DOCUMENT_HEIGHT + GAP : 0f)
            + definition.Fields.Count * (FIELD_HEIGHT + 8f + FIELD_ERROR_HEIGHT + GAP)
            + 60f + GAP + definition.Buttons.Count * (BUTTON_HEIGHT + GAP) + 30f;
        var panel = Rect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(SHEET_WIDTH, height), Vector2.Zero);
        Skin(panel.GameObject.AddComponent<Image>(), look.Panel, look.PanelColor);
        var y = height / 2f;
        if (ribbon)
        {
            Title(Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(660f, 150f), Vector2.Zero), definition.Title);
            y -= 110f;
        }
        else
        {
            y -= 30f;
            Label(Row("Title", panel, SHEET_WIDTH - 80f, 100f, ref y), definition.Title, 60f, FontStyle.Bold, look.TextColor);
        }
        if (definition.Message.Length > 0)
        {
            sheetMessage = Label(Row("Message", panel, SHEET_WIDTH - 100f, 150f, ref y), definition.Message, 38f, FontStyle.Normal, look.MessageColor);
            sheetMessage.Wrap = true;
        }
        else
        {
            sheetMessage = Label(Row("Message", panel, SHEET_WIDTH - 100f, 0f, ref y), string.Empty, 38f, FontStyle.Normal, look.MessageColor);
        }
        if (definition.Document != null) document = Document(Row("Document", panel, ROW_WIDTH, DOCUMENT_HEIGHT, ref y), definition.Document);
        foreach (var field in definition.Fields)
        {
            var box = Row(field.Id, panel, ROW_WIDTH, FIELD_HEIGHT, ref y);
            y += GAP - 8f;
            fields[field.Id] = Field(box, field, look);
            var error = Label(Row(field.Id + " Error", panel, ROW_WIDTH - 20f, FIELD_ERROR_HEIGHT, ref y), string.Empty, 32f, FontStyle.Bold, look.ErrorColor, TextAnchor.MiddleLeft);
            fieldErrors[field.Id] = error;
            fields[field.Id].OnValueChanged.AddListener(_ => ClearErrors());
        }
        sheetError = Label(Row("Error", panel, SHEET_WIDTH - 100f, 60f, ref y), string.Empty, 34f, FontStyle.Bold, look.ErrorColor);
        sheetError.Wrap = true;
        Button? primary = null;
        foreach (var button in definition.Buttons)
        {
            var rect = Row(button.Id, panel, SHEET_WIDTH - 160f, BUTTON_HEIGHT, ref y);
            var face = rect.GameObject.AddComponent<Image>();
            Skin(face, look.Button, button.Primary ? look.PrimaryButtonColor : look.ButtonColor);
            var press = rect.GameObject.AddComponent<Button>();
            var id = button.Id;
            press.OnClick.AddListener(() => Press(definition, id));
            // A glossy face has its lip at the bottom: the label sits on the face, over a soft shadow.
            var lift = look.Button != null ? 5f : 0f;
            if (look.Button != null) Label(Rect("Shadow", rect, new Vector2(0.5f, 0.5f), new Vector2(SHEET_WIDTH - 200f, 100f), new Vector2(0f, lift - 4f)), button.Label, 44f, FontStyle.Bold, new Color(0f, 0f, 0f, 0.28f));
            Label(Rect("Label", rect, new Vector2(0.5f, 0.5f), new Vector2(SHEET_WIDTH - 200f, 100f), new Vector2(0f, lift)), button.Label, 44f, FontStyle.Bold, look.TextColor);
            buttons[button.Id] = rect;
            if (button.Primary) primary ??= press;
        }
        var focusables = new List<GameObject>(definition.Fields.Count + definition.Buttons.Count + 1);
        if (document != null) focusables.Add(document.Transform.Parent!.GameObject);
        foreach (var field in definition.Fields) focusables.Add(fields[field.Id].GameObject);
        foreach (var button in definition.Buttons) focusables.Add(buttons[button.Id].GameObject);
        keyboard.Reset(focusables, document, definition.Fields.Count > 0 ? primary : null, look.FocusColor);
        return root;
    }

    /// <summary>A rectangle of the given height centred across the panel, its top at <paramref name="y"/>, which moves below it.</summary>
    private static RectTransform Row(string name, RectTransform panel, float width, float height, ref float y)
    {
        var rect = GameObject.CreateUI(name, panel).RectTransform!;
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(0f, y);
        y -= height + (height > 0f ? GAP : 0f);
        return rect;
    }

    private void Title(RectTransform rect, string title)
    {
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.GameObject.AddComponent<Image>();
        Skin(image, look.Ribbon, look.RibbonColor);
        image.RaycastTarget = false;
        Label(Rect("Shadow", rect, new Vector2(0.5f, 0.5f), new Vector2(520f, 110f), new Vector2(0f, 2f)), title, 62f, FontStyle.Bold, new Color(0f, 0f, 0f, 0.3f));
        Label(Rect("Title", rect, new Vector2(0.5f, 0.5f), new Vector2(520f, 110f), new Vector2(0f, 8f)), title, 62f, FontStyle.Bold, look.TextColor);
    }

    /// <summary>
    /// A long text in a box that scrolls: by the wheel, by dragging, and by keys (<see cref="SheetKeyboard"/>). The
    /// frame carries the focus outline; the viewport inside it clips the text and catches the pointer.
    /// </summary>
    private ScrollRect Document(RectTransform frame, string content)
    {
        var back = frame.GameObject.AddComponent<Image>();
        Skin(back, look.Panel, look.DocumentColor);
        back.RaycastTarget = false;
        var viewport = GameObject.CreateUI("Viewport", frame).RectTransform!;
        viewport.Stretch();
        viewport.SizeDelta = new Vector2(-56f, -48f);
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = new Color(1f, 1f, 1f, 0f);
        viewport.GameObject.AddComponent<RectMask2D>();
        var text = GameObject.CreateUI("Text", viewport).RectTransform!;
        text.AnchorMin = new Vector2(0f, 1f);
        text.AnchorMax = new Vector2(1f, 1f);
        text.Pivot = new Vector2(0.5f, 1f);
        text.SizeDelta = new Vector2(0f, 100f);
        text.AnchoredPosition = Vector2.Zero;
        var label = Label(text, content, 34f, FontStyle.Normal, look.MessageColor, TextAnchor.UpperLeft);
        label.ShrinkToFit = false;
        label.Wrap = true;
        text.SizeDelta = new Vector2(0f, MathF.Ceiling(label.PreferredHeight) + 8f);
        var track = GameObject.CreateUI("Scroll Bar", frame).RectTransform!;
        track.AnchorMin = new Vector2(1f, 0f);
        track.AnchorMax = new Vector2(1f, 1f);
        track.Pivot = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(10f, -48f);
        track.AnchoredPosition = new Vector2(-12f, 0f);
        documentThumb = GameObject.CreateUI("Thumb", track).RectTransform!;
        documentThumb.AnchorMin = new Vector2(0f, 1f);
        documentThumb.AnchorMax = new Vector2(1f, 1f);
        documentThumb.Pivot = new Vector2(0.5f, 1f);
        var thumb = documentThumb.GameObject.AddComponent<Image>();
        Skin(thumb, null, look.MessageColor with { A = 0.55f });
        thumb.RaycastTarget = false;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = text;
        scroll.Viewport = viewport;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }

    private static InputField Field(RectTransform rect, SurfaceField definition, SurfaceLook look)
    {
        Skin(rect.GameObject.AddComponent<Image>(), look.Panel, look.FieldColor);
        var input = rect.GameObject.AddComponent<InputField>();
        input.Masked = definition.Masked;
        input.CharacterLimit = definition.CharacterLimit;
        input.CaretColor = look.FieldTextColor;
        var text = Label(Rect("Text", rect, new Vector2(0.5f, 0.5f), new Vector2(ROW_WIDTH - 60f, 90f), Vector2.Zero), string.Empty, 42f, FontStyle.Normal, look.FieldTextColor, TextAnchor.MiddleLeft);
        var placeholder = Label(Rect("Placeholder", rect, new Vector2(0.5f, 0.5f), new Vector2(ROW_WIDTH - 60f, 90f), Vector2.Zero), definition.Placeholder, 40f, FontStyle.Normal, look.PlaceholderColor, TextAnchor.MiddleLeft);
        input.TextComponent = text;
        input.Placeholder = placeholder;
        return input;
    }

    /// <summary>A sliced sprite in a colour, or a flat rectangle when the look has no sprite for it.</summary>
    private static void Skin(Image image, Sprite? sprite, Color color)
    {
        image.Sprite = sprite;
        image.Type = sprite != null ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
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

    private static Text Label(RectTransform rect, string content, float size, FontStyle style, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = alignment;
        text.ShrinkToFit = true;
        text.MinFontSize = size * 0.5f;
        text.RaycastTarget = false;
        return text;
    }
}

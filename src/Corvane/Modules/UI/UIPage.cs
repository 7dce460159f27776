using Corvane.Callbacks;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// Base of every screen and popup: a canvas with its own show and hide animation, shown and hidden by type through
/// the scene's <see cref="UIController"/>. A page calls <see cref="UIController.OnPageOpened"/> when its show
/// animation ends and <see cref="UIController.OnPageClosed"/> when its hide animation ends; nothing else marks it
/// opened or closed. A new page is one class: build its widgets in <see cref="Init"/>, animate in the two Play methods.
/// </summary>
public abstract class UIPage : Component
{
    /// <summary>The page's element components, in order; elements registered after set-up are set up at once.</summary>
    public readonly List<Component?> registeredElements = new();

    private readonly List<IUIPageElement?> pageElements = new();
    private readonly List<SimpleCallback> closeCallbacks = new();
    private bool isPageDisplayed;
    private bool isPrepared;
    private Canvas? canvas;
    private GraphicRaycaster? graphicRaycaster;
    private string defaultName = string.Empty;
    private bool isCached;

    public bool IsPageDisplayed
    {
        get => isPageDisplayed;
        set => isPageDisplayed = value;
    }

    public Canvas? Canvas => canvas;

    public GraphicRaycaster? GraphicRaycaster => graphicRaycaster;

    /// <summary>The object's name when the page was set up.</summary>
    public string DefaultName => defaultName;

    /// <summary>True for a page built from a cached template.</summary>
    public bool IsCached => isCached;

    /// <summary>True from a hide request until the page reports closed.</summary>
    public bool IsHiding { get; internal set; }

    /// <summary>The elements that follow the page, in registration order (an invalid entry leaves its slot empty).</summary>
    public IReadOnlyList<IUIPageElement?> PageElements => pageElements;

    /// <summary>Sets the page up once, after its elements: build widgets, subscribe, register safe-area frames.</summary>
    public abstract void Init();

    /// <summary>Starts the show animation; call <see cref="UIController.OnPageOpened"/> at its end.</summary>
    public abstract void PlayShowAnimation();

    /// <summary>Starts the hide animation; call <see cref="UIController.OnPageClosed"/> at its end.</summary>
    public abstract void PlayHideAnimation();

    /// <summary>Hides the canvas at once without animating.</summary>
    public virtual void Unload()
    {
        if (canvas != null) canvas.Enabled = false;
        isPageDisplayed = false;
    }

    /// <summary>
    /// What Esc does while this page is on top: a popup hides (popups whose closing means a choice override it); a
    /// screen stays, unless it overrides this to go back.
    /// </summary>
    public virtual void OnBackPressed()
    {
        if (this is IPopupWindow) UIController.HidePage(this);
    }

    /// <summary>Whether the keyboard focus walks this page's buttons while it is on top; a page that plays by keys itself says no.</summary>
    public virtual bool TakesKeyboardFocus => true;

    /// <summary>The button the focus starts on when the keys first reach this page; null: the first in reading order.</summary>
    public virtual Button? DefaultFocus => null;

    /// <summary>A navigation key for the page before the focus handles it (the map's Page Up and Page Down); true when the page used it.</summary>
    public virtual bool OnNavigationKey(Key key) => false;

    /// <summary>The focus moved to a button, or found none in the direction of <paramref name="key"/> (null); a scrolling page follows it.</summary>
    public virtual void OnFocusMoved(Button? focused, Key key)
    {
    }

    /// <summary>Remembers the page's name, canvas and input receiver.</summary>
    public void CacheComponents()
    {
        defaultName = Name;
        canvas = GetComponent<Canvas>();
        graphicRaycaster = GetComponent<GraphicRaycaster>();
    }

    /// <summary>Starts closed: canvas off, and every registered element set up with this page.</summary>
    public void PreparePage()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
        pageElements.Clear();
        for (var i = 0; i < registeredElements.Count; i++) pageElements.Add(PrepareElement(i));
        isPrepared = true;
    }

    /// <summary>Adds an element; on a page already set up it is set up at once.</summary>
    public void RegisterElement(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        registeredElements.Add(element);
        if (!isPrepared) return;
        pageElements.Add(PrepareElement(registeredElements.Count - 1));
        if (isPageDisplayed) pageElements[^1]?.OnPageStateChanged(true);
    }

    public void EnableCanvas()
    {
        isPageDisplayed = true;
        if (canvas != null) canvas.Enabled = true;
        for (var i = 0; i < pageElements.Count; i++) pageElements[i]?.OnPageStateChanged(true);
    }

    public void DisableCanvas()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
        for (var i = 0; i < pageElements.Count; i++) pageElements[i]?.OnPageStateChanged(false);
    }

    public void MarkAsCached() => isCached = true;

    /// <summary>Creates a page object under a parent: a stretched rectangle with its own canvas and input receiver.</summary>
    public static T Create<T>(Transform? parent, string name, int sortingOrder = 0) where T : UIPage, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        var pageCanvas = go.AddComponent<Canvas>();
        pageCanvas.SortingOrder = sortingOrder;
        // A page with its own order draws by it among the root canvases instead of inline with its controller.
        pageCanvas.OverrideSorting = sortingOrder != 0;
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<T>();
    }

    /// <summary>The template that builds a fresh page of this type (for cached pages).</summary>
    public static Template<T> TemplateOf<T>(string name, int sortingOrder = 0) where T : UIPage, new() =>
        new(name, parent => Create<T>(parent, name, sortingOrder));

    internal void AddCloseCallback(SimpleCallback? callback)
    {
        if (callback != null) closeCallbacks.Add(callback);
    }

    /// <summary>Runs and forgets the callbacks of every hide request made since the page last closed.</summary>
    internal void RunCloseCallbacks()
    {
        if (closeCallbacks.Count == 0) return;
        // A callback may hide this page again; its new request waits for the next close.
        var pending = closeCallbacks.ToArray();
        closeCallbacks.Clear();
        for (var i = 0; i < pending.Length; i++)
        {
            try
            {
                pending[i]();
            }
            catch (Exception e)
            {
                Log.Error($"[UIController]: A page-closed callback of {GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private IUIPageElement? PrepareElement(int index)
    {
        if (registeredElements[index] is IUIPageElement element and Component { IsDestroyed: false })
        {
            element.Init(this);
            return element;
        }
        Log.Warning($"[UIPage] {Name}: registeredElements[{index}] is missing or invalid. The element was skipped.");
        return null;
    }
}

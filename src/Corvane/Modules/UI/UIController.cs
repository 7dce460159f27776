using Corvane.Callbacks;
using Corvane.Modules.Session;
using Corvane.Modules.Timing;
using Corvane.Modules.UI.Cloud;
using Corvane.Modules.UI.Overlays;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// The scene's page controller, parent of the scene's pages: finds them, shows and hides them by type, builds cached
/// pages from their templates on first use, keeps the open popups (board input is refused while one is open), holds a
/// game pause for each open pausing popup, and closes the top popup on Esc. One per scene; the static operations act
/// on the current scene's controller once its <see cref="Init"/> has run; what they share across scenes is the session's
/// <see cref="UIPages"/>.
/// </summary>
public sealed class UIController : Component
{
    public const float TABLET_ASPECT = 0.5625f;
    public const string NOT_INITIALIZED_ERROR = "[UIController]: Controller is not initialized. Make sure the component exists in the scene and that the Init and InitPages methods have been called!";
    public const string NULL_PAGE_ERROR = "[UIController]: Provided page reference cannot be null!";

    /// <summary>The coin-cloud cases of this scene.</summary>
    public FloatingCloud currencyCloud = new();

    /// <summary>The safe-area frames of this scene.</summary>
    public NotchSaveArea notchSaveArea = new();

    /// <summary>Pages known by template only.</summary>
    public CachedPages cachedPages = new();

    /// <summary>Whether pausing popups stop game time.</summary>
    public bool usePausePopups = true;

    private readonly List<UIPage> pages = new();
    private readonly Dictionary<Type, UIPage> pagesLink = new();
    private readonly List<IPopupWindow> popupWindows = new();
    private readonly List<IPausePopup> pausePopups = new();
    private readonly HashSet<UIPage> fromCachedTemplate = new();
    private bool isTablet;
    private UIFocusNavigator? focus;

    /// <summary>A page finished its show animation (the page and its type).</summary>
    public static event Action<UIPage, Type>? PageOpened
    {
        add => Shared.PageOpened += value;
        remove
        {
            if (Found is { } shared) shared.PageOpened -= value;
        }
    }

    /// <summary>A page finished its hide animation.</summary>
    public static event Action<UIPage, Type>? PageClosed
    {
        add => Shared.PageClosed += value;
        remove
        {
            if (Found is { } shared) shared.PageClosed -= value;
        }
    }

    /// <summary>A popup became open (state true).</summary>
    public static event Action<IPopupWindow, bool>? PopupOpened
    {
        add => Shared.PopupOpened += value;
        remove
        {
            if (Found is { } shared) shared.PopupOpened -= value;
        }
    }

    /// <summary>A popup closed (state false).</summary>
    public static event Action<IPopupWindow, bool>? PopupClosed
    {
        add => Shared.PopupClosed += value;
        remove
        {
            if (Found is { } shared) shared.PopupClosed -= value;
        }
    }

    /// <summary>The current scene's controller, or null.</summary>
    public static UIController? Instance => Found?.Controller is { IsDestroyed: false } controller ? controller : null;

    public static bool IsPopupOpened => Instance is { } c && c.popupWindows.Count > 0;

    public static bool IsPausePopupOpened => Instance is { } c && c.pausePopups.Count > 0;

    public static bool IsTablet => Instance?.isTablet ?? false;

    public static Canvas? MainCanvas => Found?.MainCanvas;

    public static CanvasScaler? CanvasScaler => Found?.CanvasScaler;

    public static Camera? MainCamera => Found?.MainCamera;

    /// <summary>Play-area pixels per reference unit of the scene's canvas; 1 before any scene set it.</summary>
    public static float ScaleFactor => Found?.ScaleFactor ?? 1f;

    public static IReadOnlyList<UIPage> Pages => Instance?.pages ?? (IReadOnlyList<UIPage>)Array.Empty<UIPage>();

    public static IReadOnlyDictionary<Type, UIPage> PagesLink => Instance?.pagesLink ?? emptyLink;

    public static IReadOnlyList<IPopupWindow> PopupWindows => Instance?.popupWindows ?? (IReadOnlyList<IPopupWindow>)Array.Empty<IPopupWindow>();

    public static IReadOnlyList<IPausePopup> PausePopups => Instance?.pausePopups ?? (IReadOnlyList<IPausePopup>)Array.Empty<IPausePopup>();

    private static readonly Dictionary<Type, UIPage> emptyLink = new();

    private static UIPages Shared => GameSession.Current.Get<UIPages>();

    // Reading and leaving never begin a run: a scene torn down after the cold start finds nothing.
    private static UIPages? Found => GameSession.FindCurrent<UIPages>();

    /// <summary>The keyboard focus of this scene's pages.</summary>
    public UIFocusNavigator Focus => focus ??= new UIFocusNavigator(this);

    /// <summary>
    /// The page on top: the displayed popup drawn highest, else the displayed screen drawn highest (by canvas order,
    /// then the later page); pages closing do not count. Null outside a scene with a controller.
    /// </summary>
    public static UIPage? TopPage
    {
        get
        {
            var controller = Instance;
            if (controller == null) return null;
            UIPage? top = null;
            var topRank = long.MinValue;
            var pages = controller.pages;
            for (var i = 0; i < pages.Count; i++)
            {
                var page = pages[i];
                if (page.IsDestroyed || !page.IsPageDisplayed || page.IsHiding) continue;
                var rank = ((page is IPopupWindow ? 1L : 0L) << 40) + ((long)(page.Canvas?.SortingOrder ?? 0) << 16) + i;
                if (rank <= topRank) continue;
                topRank = rank;
                top = page;
            }
            return top;
        }
    }

    /// <summary>Makes this the current controller and finds the pages among its direct children.</summary>
    public void Init()
    {
        var shared = Shared;
        shared.Controller = this;
        shared.MainCanvas = GetComponent<Canvas>();
        var canvasScaler = shared.CanvasScaler = GetComponent<CanvasScaler>();
        shared.MainCamera = Camera.Main;
        isTablet = (float)Screen.Width / Screen.Height > TABLET_ASPECT;
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = isTablet ? 1f : 0f;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var page = children[i].GameObject.GetComponent<UIPage>();
            if (page == null) continue;
            page.CacheComponents();
            if (pagesLink.ContainsKey(page.GetType()))
            {
                Log.Error($"[UI Controller] Page {page.GetType().Name} is already added to the UIController. Please remove the duplicate object to resolve this issue.");
                continue;
            }
            pagesLink.Add(page.GetType(), page);
            pages.Add(page);
        }
        cachedPages.Link(this);
    }

    /// <summary>Computes the scale factor, sets up the safe area and the coin cloud, then prepares and sets up every page.</summary>
    public void InitPages()
    {
        var shared = Shared;
        var reference = shared.CanvasScaler?.ReferenceResolution ?? new System.Numerics.Vector2(Letterbox.REFERENCE_WIDTH, Letterbox.REFERENCE_HEIGHT);
        var scaleFactor = shared.ScaleFactor = (float)Screen.Width / Screen.Height > reference.X / reference.Y ? Screen.Height / reference.Y : Screen.Width / reference.X;
        notchSaveArea.Init(new System.Numerics.Vector2(Screen.Width / scaleFactor, Screen.Height / scaleFactor));
        currencyCloud.Init();
        // A page's Init may add pages; the list is walked by index over what was there.
        var count = pages.Count;
        for (var i = 0; i < count; i++)
        {
            pages[i].PreparePage();
            pages[i].Init();
        }
    }

    public static void ShowPage<T>() where T : UIPage
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            return;
        }
        var page = controller.Find(typeof(T));
        if (page == null)
        {
            Log.Error($"[UIController]: Page {typeof(T).Name} not found in the scene and not linked as a cached page. Ensure it\uFFFDs instantiated or registered before showing.");
            return;
        }
        controller.Show(page);
    }

    public static void ShowPage(UIPage? page)
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            return;
        }
        if (page == null)
        {
            Log.Error(NULL_PAGE_ERROR);
            return;
        }
        controller.Show(page);
    }

    /// <summary>Hides the page of type T; the callback runs when it has closed (at once when it is not shown or unknown).</summary>
    public static void HidePage<T>(SimpleCallback? onPageClosed = null) where T : UIPage
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            onPageClosed?.Invoke();
            return;
        }
        if (!controller.pagesLink.TryGetValue(typeof(T), out var page))
        {
            Log.Error("[UIController]: Page type " + typeof(T).Name + " was not found in the registered pages!");
            onPageClosed?.Invoke();
            return;
        }
        controller.Hide(page, onPageClosed);
    }

    /// <summary>Hides the page; the callback runs when it has closed (at once when it is not shown).</summary>
    public static void HidePage(UIPage? page, SimpleCallback? onPageClosed = null)
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            onPageClosed?.Invoke();
            return;
        }
        if (page == null)
        {
            Log.Error(NULL_PAGE_ERROR);
            onPageClosed?.Invoke();
            return;
        }
        controller.Hide(page, onPageClosed);
    }

    /// <summary>The page of type T, building a cached page on first use; null when unknown.</summary>
    public static T? GetPage<T>() where T : UIPage
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            return null;
        }
        return controller.Find(typeof(T)) as T;
    }

    /// <summary>Whether a page of type T is known (a cached page never built is not).</summary>
    public static bool HasPage<T>() where T : UIPage
    {
        var controller = Instance;
        if (controller == null)
        {
            Log.Error(NOT_INITIALIZED_ERROR);
            return false;
        }
        return controller.pagesLink.ContainsKey(typeof(T));
    }

    /// <summary>Called by a page when its show animation has ended.</summary>
    public static void OnPageOpened(UIPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var controller = Instance;
        var shared = Found;
        shared?.RaisePageOpened(page);
        if (controller == null || page is not IPopupWindow popup || controller.popupWindows.Contains(popup)) return;
        controller.popupWindows.Add(popup);
        if (popup is IPausePopup pausing)
        {
            controller.pausePopups.Add(pausing);
            if (controller.usePausePopups) GamePause.Request(pausing);
        }
        shared?.RaisePopupOpened(popup);
    }

    /// <summary>Called by a page when its hide animation has ended.</summary>
    public static void OnPageClosed(UIPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var controller = Instance;
        page.IsHiding = false;
        page.DisableCanvas();
        var shared = Found;
        shared?.RaisePageClosed(page);
        if (controller != null && page is IPopupWindow popup && controller.popupWindows.Remove(popup))
        {
            if (popup is IPausePopup pausing && controller.pausePopups.Remove(pausing)) GamePause.Release(pausing);
            shared?.RaisePopupClosed(popup);
        }
        page.RunCloseCallbacks();
        if (controller != null && controller.fromCachedTemplate.Contains(page)) controller.DropIfAutoDestroyed(page);
    }

    /// <summary>Forgets the controller, canvas, scaler, camera and every subscriber; the scale factor returns to 1.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<UIPages>();

    /// <summary>
    /// A window above the pages that reads the keys itself (a host popup with a text box) while it is set: Esc, Enter and
    /// the focus keys then never reach the pages beneath it, and their focus ring is hidden.
    /// </summary>
    public static object? KeyboardOwner
    {
        get => Found?.KeyboardOwner;
        set
        {
            // Letting go of the keys after the cold start has nothing to clear and must not begin a new run.
            if (value != null) Shared.KeyboardOwner = value;
            else if (Found is { } shared) shared.KeyboardOwner = null;
        }
    }

    protected override void Update()
    {
        if (KeyboardOwner != null) return;
        if (Input.GetKeyDown(Key.Escape)) Back();
        Focus.Update();
    }

    protected override void LateUpdate()
    {
        if (KeyboardOwner == null) Focus.LateUpdate();
        else Focus.HideRing();
    }

    /// <summary>
    /// Esc: the top popup is asked to close; with none open, the top screen goes back if it has a way back (the map
    /// returns to the menu, the game opens its settings). A popup still opening takes the key and does nothing yet.
    /// </summary>
    public static bool Back()
    {
        if (CloseTopPopup()) return true;
        if (Instance == null || Overlay.IsActive) return false;
        var top = TopPage;
        if (top == null || top is IPopupWindow) return top != null;
        top.OnBackPressed();
        return true;
    }

    /// <summary>The desktop's back button: the popup opened last is asked to close (not while the screen overlay covers the scene).</summary>
    public static bool CloseTopPopup()
    {
        var controller = Instance;
        if (controller == null || Overlay.IsActive) return false;
        // A popup still opening is not in the open list yet, but it is the top one: the key must not reach the popup under it.
        if (controller.HasPopupOpening()) return true;
        for (var i = controller.popupWindows.Count - 1; i >= 0; i--)
        {
            if (controller.popupWindows[i] is not UIPage page || page.IsDestroyed) continue;
            if (page.IsHiding) return true;
            page.OnBackPressed();
            return true;
        }
        return false;
    }

    private bool HasPopupOpening()
    {
        foreach (var page in pagesLink.Values)
        {
            if (page is IPopupWindow popup && !page.IsDestroyed && page.IsPageDisplayed && !page.IsHiding && !popupWindows.Contains(popup)) return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        FloatingCloud.Clear();
        for (var i = 0; i < pausePopups.Count; i++) GamePause.Release(pausePopups[i]);
        pausePopups.Clear();
        popupWindows.Clear();
        Found?.Leave(this);
    }

    private UIPage? Find(Type type)
    {
        if (pagesLink.TryGetValue(type, out var page) && !page.IsDestroyed) return page;
        if (page != null) Forget(page);
        return InstantiateCachedPage(type);
    }

    private void Show(UIPage page)
    {
        if (page.IsPageDisplayed && !page.IsHiding) return;
        // Shown again while closing: the show animation replaces the hide, and the close callbacks wait for the next close.
        page.IsHiding = false;
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = true;
        page.PlayShowAnimation();
        page.EnableCanvas();
    }

    private void Hide(UIPage page, SimpleCallback? onPageClosed)
    {
        if (!page.IsPageDisplayed)
        {
            onPageClosed?.Invoke();
            return;
        }
        // Every caller's callback runs when its page closes; a second request for a page already closing only adds its callback.
        page.AddCloseCallback(onPageClosed);
        if (page.IsHiding) return;
        page.IsHiding = true;
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = false;
        page.PlayHideAnimation();
    }

    private UIPage? InstantiateCachedPage(Type type)
    {
        var data = cachedPages.Find(type);
        if (data == null)
        {
            Log.Warning($"[UIController]: Cached page {type.Name} was not found. Make sure the UIController is initialized and the page prefab is properly linked!");
            return null;
        }
        if (data.pageTemplate == null)
        {
            Log.Warning($"[UIController]: Cached page {type.Name} has been registered, but the linked prefab reference is missing!");
            return null;
        }
        var page = data.pageTemplate.InstantiateObject(Transform).GetComponent<UIPage>();
        if (page == null || page.GetType() != type)
        {
            Log.Error($"[UIController]: The template of cached page {type.Name} built no {type.Name}.");
            return null;
        }
        page.CacheComponents();
        page.PreparePage();
        page.Init();
        page.MarkAsCached();
        pagesLink[type] = page;
        pages.Add(page);
        fromCachedTemplate.Add(page);
        return page;
    }

    private void DropIfAutoDestroyed(UIPage page)
    {
        var data = cachedPages.Find(page.GetType());
        if (data == null || !data.autoDestroy) return;
        Forget(page);
        GameObject.Destroy(page.GameObject);
    }

    private void Forget(UIPage page)
    {
        if (pagesLink.TryGetValue(page.GetType(), out var linked) && linked == page) pagesLink.Remove(page.GetType());
        pages.Remove(page);
        fromCachedTemplate.Remove(page);
        if (page is IPopupWindow popup) popupWindows.Remove(popup);
        if (page is IPausePopup pausing && pausePopups.Remove(pausing)) GamePause.Release(pausing);
    }
}

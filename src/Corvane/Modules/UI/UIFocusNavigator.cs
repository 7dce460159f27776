using System.Numerics;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// Keyboard focus for the scene's pages, owned by the <see cref="UIController"/>: the top page (the last popup, else
/// the topmost screen) is the focus scope, and its interactable buttons are its focus order, in reading order (rows top
/// first, then left to right). Tab and Shift+Tab walk that order, the arrow keys move to the nearest button in their
/// direction, Enter or Space presses the focused button, and a ring drawn over it shows where focus is. The ring appears
/// with the first navigation key and goes away when the pointer is pressed, so mouse play never sees it. A page needs no
/// code of its own; one that plays by keys itself (the game board) opts out with <see cref="UIPage.TakesKeyboardFocus"/>.
/// </summary>
public sealed class UIFocusNavigator
{
    public const string RING_OBJECT_NAME = "[Focus Ring]";

    /// <summary>The ring's sorting order: above every page and popup.</summary>
    public const int RING_SORTING_ORDER = 30000;

    /// <summary>How far the ring stands out around the focused button, in reference units.</summary>
    public const float RING_PADDING = 12f;

    /// <summary>A button covering this share of its page both ways is a tap-outside catcher and takes no focus.</summary>
    public const float COVER_SHARE = 0.9f;

    public static readonly Color RING_COLOR = Color.FromBytes(255, 214, 92);


    private readonly UIController owner;
    private readonly List<Button> order = new();
    private readonly List<Button> found = new();
    private readonly Dictionary<UIPage, Button> remembered = new();
    private UIPage? scope;
    private Button? focused;
    private Vector2 lastCentre;
    private RectTransform? ring;

    public UIFocusNavigator(UIController owner) => this.owner = owner;

    /// <summary>Whether the player is on the keys (the ring shows on the next page that takes focus).</summary>
    public static bool IsKeyboardActive => Visible;

    /// <summary>Back to pointer play, as at process start.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<KeyboardMode>();

    /// <summary>The player is on the keys (the session's <see cref="KeyboardMode"/>); reading it never begins a run.</summary>
    private static bool Visible
    {
        get => GameSession.FindCurrent<KeyboardMode>() is { IsOn: true };
        set
        {
            if (value || GameSession.HasCurrent) GameSession.Current.Get<KeyboardMode>().IsOn = value;
        }
    }

    /// <summary>The focused button while the ring shows, else null.</summary>
    public Button? Focused => Visible && IsUsable(focused) ? focused : null;

    /// <summary>The page whose buttons take focus now, or null.</summary>
    public UIPage? Scope => scope;

    /// <summary>Whether the ring is on screen.</summary>
    public bool IsRingVisible => ring != null && ring.GameObject.ActiveSelf;

    /// <summary>The scope's focus order as the keys walk it (rebuilt by this call).</summary>
    public IReadOnlyList<Button> FocusOrder()
    {
        Collect();
        return order;
    }

    /// <summary>Reads this frame's keys for the top page; a change of scope takes the frame, so one key never acts on two pages.</summary>
    public void Update()
    {
        if (Input.Click.WasPressedThisFrame) Visible = false;
        // Esc counts as the keys: a page it opens shows its focus at once.
        if (Input.GetKeyDown(Key.Escape)) Visible = true;
        var top = UIController.TopPage;
        if (top != scope)
        {
            if (scope != null && focused != null && !scope.IsDestroyed) remembered[scope] = focused;
            scope = top;
            focused = null;
            if (Visible && scope != null && scope.TakesKeyboardFocus) FocusFirst();
            return;
        }
        if (scope == null || !scope.TakesKeyboardFocus) return;
        // Keys typed into a text field are its own.
        if (EventSystem.Current?.Selected is { } selected && selected.GetComponent<InputField>() != null) return;
        if (focused != null && !IsUsable(focused))
        {
            focused = null;
            // The focused button went away (a scrolled map unloads its levels): the nearest one takes over.
            if (Visible) FocusNearest(lastCentre);
        }

        if (PressedNavigation(out var key) && scope.OnNavigationKey(key)) return;
        if (Input.GetKeyDown(Key.Tab))
        {
            Step(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        }
        else if (Input.GetKeyDown(Key.Up)) Move(Key.Up, new Vector2(0f, -1f));
        else if (Input.GetKeyDown(Key.Down)) Move(Key.Down, new Vector2(0f, 1f));
        else if (Input.GetKeyDown(Key.Left)) Move(Key.Left, new Vector2(-1f, 0f));
        else if (Input.GetKeyDown(Key.Right)) Move(Key.Right, new Vector2(1f, 0f));
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            if (Focused is { } button) button.Press();
            else FocusFirst();
        }
    }

    /// <summary>Puts the ring over the focused button, after this frame's animations moved it.</summary>
    public void LateUpdate()
    {
        var button = scope != null && scope.TakesKeyboardFocus ? Focused : null;
        if (button == null)
        {
            if (ring != null && ring.GameObject.ActiveSelf) ring.GameObject.SetActive(false);
            return;
        }
        var parent = owner.GameObject.RectTransform;
        var target = button.GameObject.RectTransform;
        if (parent == null || target == null) return;
        EnsureRing(parent);
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        if (!Matrix3x2.Invert(parent.WorldMatrix, out var inverse)) return;
        var lo = Vector2.Transform(new Vector2(corners[0].X, corners[0].Y), inverse);
        var hi = Vector2.Transform(new Vector2(corners[2].X, corners[2].Y), inverse);
        var size = Vector2.Abs(hi - lo) + new Vector2(RING_PADDING * 2f);
        var centre = (lo + hi) * 0.5f;
        if (!ring!.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
        if (ring.SizeDelta != size) ring.SizeDelta = size;
        if (ring.AnchoredPosition != centre) ring.AnchoredPosition = centre;
        lastCentre = ScreenCentre(button);
    }

    /// <summary>Takes the ring off the screen while something above the pages has the keys.</summary>
    public void HideRing()
    {
        if (ring != null && ring.GameObject.ActiveSelf) ring.GameObject.SetActive(false);
    }

    /// <summary>Focuses a button of the scope and shows the ring (a page that knows its best first button).</summary>
    public void Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        focused = button;
        Visible = true;
        lastCentre = ScreenCentre(button);
        scope?.OnFocusMoved(button, Key.None);
    }

    private static bool PressedNavigation(out Key key)
    {
        key = Key.None;
        if (Input.GetKeyDown(Key.PageUp)) key = Key.PageUp;
        else if (Input.GetKeyDown(Key.PageDown)) key = Key.PageDown;
        else if (Input.GetKeyDown(Key.Up)) key = Key.Up;
        else if (Input.GetKeyDown(Key.Down)) key = Key.Down;
        else if (Input.GetKeyDown(Key.Left)) key = Key.Left;
        else if (Input.GetKeyDown(Key.Right)) key = Key.Right;
        else if (Input.GetKeyDown(Key.Tab)) key = Key.Tab;
        else if (Input.GetKeyDown(Key.Enter)) key = Key.Enter;
        return key != Key.None;
    }

    private void FocusFirst()
    {
        if (scope != null && remembered.TryGetValue(scope, out var last) && IsUsable(last))
        {
            Focus(last);
            return;
        }
        if (scope?.DefaultFocus is { } preferred && IsUsable(preferred))
        {
            Focus(preferred);
            return;
        }
        Collect();
        if (order.Count > 0) Focus(order[0]);
    }

    private void FocusNearest(Vector2 point)
    {
        Collect();
        Button? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < order.Count; i++)
        {
            var d = Vector2.DistanceSquared(ScreenCentre(order[i]), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = order[i];
            }
        }
        if (best != null) Focus(best);
    }

    private void Step(int direction)
    {
        if (!Visible || !IsUsable(focused))
        {
            FocusFirst();
            return;
        }
        Collect();
        if (order.Count == 0) return;
        var index = order.IndexOf(focused!);
        var next = index < 0 ? 0 : (index + direction + order.Count) % order.Count;
        Focus(order[next]);
    }

    /// <summary>
    /// The nearest button in the direction (screen pixels, y down): first among those within 45° of it, else among any
    /// ahead; off-axis distance weighs double.
    /// </summary>
    private void Move(Key key, Vector2 direction)
    {
        if (!Visible || !IsUsable(focused))
        {
            FocusFirst();
            return;
        }
        Collect();
        var from = ScreenCentre(focused!);
        var best = Nearest(from, direction, inCone: true) ?? Nearest(from, direction, inCone: false);
        if (best != null)
        {
            Focus(best);
            return;
        }
        scope!.OnFocusMoved(null, key);
    }

    private Button? Nearest(Vector2 from, Vector2 direction, bool inCone)
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == focused) continue;
            var delta = ScreenCentre(order[i]) - from;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            if (inCone && across > along) continue;
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = order[i];
            }
        }
        return best;
    }

    /// <summary>The scope's interactable buttons in reading order.</summary>
    private void Collect()
    {
        order.Clear();
        if (scope == null || scope.IsDestroyed) return;
        found.Clear();
        CollectButtons(scope.GameObject, found);
        var page = ScreenSize(scope.GameObject.RectTransform);
        for (var i = 0; i < found.Count; i++)
        {
            if (!IsUsable(found[i])) continue;
            // A button over the whole page is a catcher for taps outside a popup, not a stop: Esc does its job.
            var size = ScreenSize(found[i].GameObject.RectTransform);
            if (page.X > 0f && size.X >= page.X * COVER_SHARE && size.Y >= page.Y * COVER_SHARE) continue;
            order.Add(found[i]);
        }
        // An insertion sort: stable, and happy with the row tolerance that is not a strict order.
        for (var i = 1; i < order.Count; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(order[j], item))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    private static void CollectButtons(GameObject gameObject, List<Button> into)
    {
        if (!gameObject.ActiveSelf) return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b) into.Add(b);
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectButtons(children[i].GameObject, into);
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in reading order: a lower row, or the same row further right.</summary>
    private static bool ReadsAfter(Button a, Button b)
    {
        var pa = ScreenCentre(a);
        var pb = ScreenCentre(b);
        var rowTolerance = MathF.Min(ScreenHeight(a), ScreenHeight(b)) * 0.5f;
        if (MathF.Abs(pa.Y - pb.Y) > rowTolerance) return pa.Y > pb.Y;
        return pa.X > pb.X;
    }

    private bool IsUsable(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable || !button.Focusable) return false;
        if (scope == null || scope.IsDestroyed) return false;
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            if (t == scope.Transform) return true;
        }
        return false;
    }

    private static Vector2 ScreenCentre(Button button)
    {
        var rect = button.GameObject.RectTransform;
        if (rect == null) return Vector2.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return PlayArea.UIToWindow(new Vector2(centre.X, centre.Y));
    }

    private static Vector2 ScreenSize(RectTransform? rect)
    {
        if (rect == null) return Vector2.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
    }

    private static float ScreenHeight(Button button)
    {
        var rect = button.GameObject.RectTransform;
        if (rect == null) return 0f;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return MathF.Abs(corners[1].Y - corners[0].Y);
    }

    private void EnsureRing(RectTransform parent)
    {
        if (ring != null && !ring.GameObject.IsDestroyed) return;
        var go = GameObject.CreateUI(RING_OBJECT_NAME, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = RING_SORTING_ORDER;
        var image = go.AddComponent<Image>();
        image.Sprite = UIArt.FocusRing;
        image.Type = ImageType.Sliced;
        image.Color = RING_COLOR;
        image.RaycastTarget = false;
        ring = go.RectTransform!;
        ring.SetAnchor(new Vector2(0.5f, 0.5f));
        ring.Pivot = new Vector2(0.5f, 0.5f);
    }
}

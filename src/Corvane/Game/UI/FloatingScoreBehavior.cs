using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// A number that flies across the pages (the target popup's score to the game page's target marker): from its start
/// to the target over <see cref="duration"/> along <see cref="movementCurve"/>, then it calls back and removes itself.
/// </summary>
public sealed class FloatingScoreBehavior : Component
{
    public const float DEFAULT_DURATION = 0.5f;

    public Ease.Type movementCurve = Ease.Type.CubicInOut;

    public float duration = DEFAULT_DURATION;

    private Vector3 start;
    private Vector3 target;
    private float elapsed;
    private SimpleCallback? onReached;
    private bool isMoving;

    /// <summary>A floating copy of a number, placed over <paramref name="from"/>, flying to <paramref name="to"/>.</summary>
    public static FloatingScoreBehavior Spawn(Transform parent, RectTransform from, RectTransform to, string content, float fontSize, SimpleCallback? onReached)
    {
        var rect = UIKit.Centered("Floating Score", parent, from.Rect.Size, Vector2.Zero);
        UIKit.Label(rect, content, fontSize, Ludix.Rendering.Text.FontStyle.Bold, UIKit.GOLD_COLOR);
        var floating = rect.GameObject.AddComponent<FloatingScoreBehavior>();
        floating.Begin(WorldCentre(from), WorldCentre(to), onReached);
        return floating;
    }

    public void Begin(Vector3 from, Vector3 to, SimpleCallback? callback)
    {
        start = from;
        target = to;
        onReached = callback;
        elapsed = 0f;
        isMoving = true;
        Transform.Position = start;
    }

    protected override void Update()
    {
        if (!isMoving) return;
        elapsed += Time.DeltaTime;
        var t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        Transform.Position = Vector3.Lerp(start, target, Ease.Interpolate(t, movementCurve));
        var scale = 1f - 0.35f * t;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (t < 1f) return;
        isMoving = false;
        var callback = onReached;
        onReached = null;
        callback?.Invoke();
        GameObject.Destroy(GameObject);
    }

    /// <summary>The world point at a rectangle's centre.</summary>
    public static Vector3 WorldCentre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}

using System.Collections;
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Routines;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Collection;

/// <summary>
/// A collected piece flying from its board cell to its counter: it waits its stagger delay, plays the kind's pick
/// sound, moves there over <see cref="FLIGHT_DURATION"/> on an ease-in-out arc, calls back and destroys itself.
/// </summary>
public sealed class FloatingCollectableBehavior : Component
{
    public const string OBJECT_NAME = "[Floating Collectable]";
    public const float FLIGHT_DURATION = 0.5f;

    /// <summary>Delay per piece already collected in the placement, so the pieces of one clear leave one after another.</summary>
    public const float STAGGER_DELAY = 0.04f;

    public const int SORTING_ORDER = 40;
    public const float SIZE = 0.8f;

    public static FloatingCollectableBehavior Spawn(CollectableData data, Vector3 start, Vector3 to, float delay, SimpleCallback onReached)
    {
        var go = new GameObject(OBJECT_NAME);
        go.Transform.Position = start with { Z = -2f };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = data.icon;
        renderer.DrawMode = SpriteDrawMode.Stretched;
        renderer.Size = new Vector2(SIZE, SIZE);
        renderer.SortingOrder = SORTING_ORDER;
        var piece = go.AddComponent<FloatingCollectableBehavior>();
        piece.StartRoutine(piece.Fly(data, start, to, delay, onReached));
        return piece;
    }

    private IEnumerator Fly(CollectableData data, Vector3 start, Vector3 to, float delay, SimpleCallback onReached)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (data.pickAudioClip != null) AudioController.PlaySound(data.pickAudioClip);
        var began = Time.GameTime;
        // A sideways bulge makes the flight read as a throw rather than a slide.
        var side = new Vector3(-(to.Y - start.Y), to.X - start.X, 0f) * 0.15f;
        while (true)
        {
            var t = Math.Clamp((Time.GameTime - began) / FLIGHT_DURATION, 0f, 1f);
            var eased = Ease.Interpolate(t, Ease.Type.CubicInOut);
            var arc = 4f * t * (1f - t);
            var p = Vector3.Lerp(start, to, eased) + side * arc;
            Transform.Position = p with { Z = -2f };
            var s = 1f + 0.35f * arc;
            Transform.LocalScale = new Vector3(s, s, 1f);
            if (t >= 1f) break;
            yield return null;
        }
        onReached();
        GameObject.Destroy(GameObject);
    }
}

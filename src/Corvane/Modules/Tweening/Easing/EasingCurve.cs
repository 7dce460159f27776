namespace Corvane.Modules.Tweening.Easing;

/// <summary>
/// An authored animation curve: keyframes sorted by time, joined by straight lines or by cubic Hermite
/// segments that follow the keys' tangents. Outside the keys the curve holds the first or last value.
/// Immutable, so one curve can be shared by many tweens.
/// </summary>
public sealed class EasingCurve
{
    /// <summary>How the segments between keys are drawn.</summary>
    public enum Mode
    {
        /// <summary>Straight lines between keys; the tangents are ignored.</summary>
        Linear = 0,

        /// <summary>Cubic Hermite segments using each key's out tangent and the next key's in tangent.</summary>
        Hermite = 1,
    }

    private readonly EasingCurveKey[] keys;

    public EasingCurve(IReadOnlyList<EasingCurveKey> keys, Mode mode = Mode.Hermite)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException("An easing curve needs at least one key.", nameof(keys));
        if (mode is not (Mode.Linear or Mode.Hermite)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown easing curve mode.");
        this.keys = new EasingCurveKey[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            {
                throw new ArgumentException($"Easing curve key {i} has a value that is not a finite number.", nameof(keys));
            }
            if (i > 0 && key.Time <= keys[i - 1].Time)
            {
                throw new ArgumentException($"Easing curve key {i} (time {key.Time}) does not come after key {i - 1} (time {keys[i - 1].Time}).", nameof(keys));
            }
            this.keys[i] = key;
        }
        CurveMode = mode;
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static EasingCurve Linear01 { get; } = new(new[] { new EasingCurveKey(0f, 0f), new EasingCurveKey(1f, 1f) }, Mode.Linear);

    public Mode CurveMode { get; }

    public IReadOnlyList<EasingCurveKey> Keys => keys;

    /// <summary>Time of the first key.</summary>
    public float StartTime => keys[0].Time;

    /// <summary>Time of the last key.</summary>
    public float EndTime => keys[^1].Time;

    public float Evaluate(float time)
    {
        var first = keys[0];
        if (keys.Length == 1 || time <= first.Time || float.IsNaN(time)) return first.Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        var lo = 0;
        var hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        var u = (time - a.Time) / span;
        if (CurveMode == Mode.Linear) return a.Value + (b.Value - a.Value) * u;

        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = 2f * u3 - 3f * u2 + 1f;
        var h10 = u3 - 2f * u2 + u;
        var h01 = -2f * u3 + 3f * u2;
        var h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}

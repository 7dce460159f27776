namespace Corvane;

/// <summary>The few easing curves the board effects use, until they move onto tweens.</summary>
public static class Easing
{
    public static float QuintOut(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u * u * u;
    }

    public static float QuintIn(float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return c * c * c * c * c;
    }

    public static float CubicOut(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u;
    }

    /// <summary>Overshoots a little past 1 before settling: a pop-in.</summary>
    public static float BackOut(float t)
    {
        const float s = 1.70158f;
        var u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + (s + 1f) * u * u * u + s * u * u;
    }
}

using Corvane.Modules.Session;

namespace Corvane.Modules.Tweening.Easing;

/// <summary>
/// The easing equations of the tween engine in their single-parameter form over p in 0..1, one per
/// <see cref="Type"/>, and the fronts of the session's named custom easing curves (<see cref="CustomEasings"/>).
/// </summary>
public static class Ease
{
    /// <summary>The built-in easings, in their fixed order.</summary>
    public enum Type
    {
        Linear = 0,
        QuadIn = 1,
        QuadOut = 2,
        QuadOutIn = 3,
        CubicIn = 4,
        CubicOut = 5,
        CubicInOut = 6,
        QuartIn = 7,
        QuartOut = 8,
        QuartInOut = 9,
        QuintIn = 10,
        QuintOut = 11,
        QuintInOut = 12,
        SineIn = 13,
        SineOut = 14,
        SineInOut = 15,
        CircIn = 16,
        CircOut = 17,
        CircInOut = 18,
        ExpoIn = 19,
        ExpoOut = 20,
        ExpoInOut = 21,
        ElasticIn = 22,
        ElasticOut = 23,
        ElastinInOut = 24,
        BackIn = 25,
        BackOut = 26,
        BackInOut = 27,
        BounceIn = 28,
        BounceOut = 29,
        BounceInOut = 30,
    }

    /// <summary>Name of the custom easing that is always present and answers for missing ones.</summary>
    public const string DEFAULT_CUSTOM_EASING_NAME = "default";

    private const int TYPE_COUNT = 31;
    private const float PI = MathF.PI;
    private const float HALF_PI = MathF.PI / 2f;

    private static readonly IEasingFunction[] functions = BuildFunctions();

    /// <summary>The cached easing function of a type; the same instance on every call, so tweens can keep it.</summary>
    public static IEasingFunction GetFunction(Type type)
    {
        if ((uint)type >= TYPE_COUNT) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown easing type.");
        return functions[(int)type];
    }

    /// <summary>The eased value of p (0..1) for the type.</summary>
    public static float Interpolate(float p, Type type) => type switch
    {
        Type.Linear => p,
        Type.QuadIn => p * p,
        Type.QuadOut => -(p * (p - 2f)),
        Type.QuadOutIn => p < 0.5f ? 2f * p * p : (-2f * p * p) + (4f * p) - 1f,
        Type.CubicIn => p * p * p,
        Type.CubicOut => CubicOut(p),
        Type.CubicInOut => CubicInOut(p),
        Type.QuartIn => p * p * p * p,
        Type.QuartOut => QuartOut(p),
        Type.QuartInOut => QuartInOut(p),
        Type.QuintIn => p * p * p * p * p,
        Type.QuintOut => QuintOut(p),
        Type.QuintInOut => QuintInOut(p),
        Type.SineIn => MathF.Sin((p - 1f) * HALF_PI) + 1f,
        Type.SineOut => MathF.Sin(p * HALF_PI),
        Type.SineInOut => 0.5f * (1f - MathF.Cos(p * PI)),
        Type.CircIn => 1f - MathF.Sqrt(1f - (p * p)),
        Type.CircOut => MathF.Sqrt((2f - p) * p),
        Type.CircInOut => CircInOut(p),
        Type.ExpoIn => p == 0f ? p : MathF.Pow(2f, 10f * (p - 1f)),
        Type.ExpoOut => p == 1f ? p : 1f - MathF.Pow(2f, -10f * p),
        Type.ExpoInOut => ExpoInOut(p),
        Type.ElasticIn => MathF.Sin(13f * HALF_PI * p) * MathF.Pow(2f, 10f * (p - 1f)),
        Type.ElasticOut => MathF.Sin(-13f * HALF_PI * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f,
        Type.ElastinInOut => ElasticInOut(p),
        Type.BackIn => p * p * p - p * MathF.Sin(p * PI),
        Type.BackOut => BackOut(p),
        Type.BackInOut => BackInOut(p),
        Type.BounceIn => 1f - BounceOut(1f - p),
        Type.BounceOut => BounceOut(p),
        Type.BounceInOut => p < 0.5f ? 0.5f * (1f - BounceOut(1f - p * 2f)) : 0.5f * BounceOut(p * 2f - 1f) + 0.5f,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown easing type."),
    };

    /// <summary>The deterministic hash custom easings are registered under (32-bit FNV-1a of the name's UTF-16 units).</summary>
    public static int GetNameHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }
            return (int)hash;
        }
    }

    /// <summary>The custom easing registered under the name; the default one, with an error in the log, when there is none.</summary>
    public static IEasingFunction GetCustomEasingFunction(string name) => Custom.Get(name);

    /// <summary>The custom easing registered under the hash; the default one, with an error in the log, when there is none.</summary>
    public static IEasingFunction GetCustomEasingFunction(int nameHash) => Custom.Get(nameHash);

    /// <summary>Registers custom easings by the hash of their names; a later one with the same name replaces the earlier, and one named "default" replaces the default.</summary>
    public static void RegisterCustomEasingFunctions(IEnumerable<CustomEasingFunction>? easings) => Custom.Register(easings);

    /// <summary>Forgets every registered custom easing but the built-in linear default.</summary>
    public static void ResetCustomEasingFunctions() => GameSession.ForgetCurrent<CustomEasings>();

    private static CustomEasings Custom => GameSession.Current.Get<CustomEasings>();

    private static IEasingFunction[] BuildFunctions()
    {
        var result = new IEasingFunction[TYPE_COUNT];
        for (var i = 0; i < TYPE_COUNT; i++) result[i] = new TypeEasingFunction((Type)i);
        return result;
    }

    private static float CubicOut(float p)
    {
        var f = p - 1f;
        return f * f * f + 1f;
    }

    private static float CubicInOut(float p)
    {
        if (p < 0.5f) return 4f * p * p * p;
        var f = (2f * p) - 2f;
        return 0.5f * f * f * f + 1f;
    }

    private static float QuartOut(float p)
    {
        var f = p - 1f;
        return f * f * f * (1f - p) + 1f;
    }

    private static float QuartInOut(float p)
    {
        if (p < 0.5f) return 8f * p * p * p * p;
        var f = p - 1f;
        return -8f * f * f * f * f + 1f;
    }

    private static float QuintOut(float p)
    {
        var f = p - 1f;
        return f * f * f * f * f + 1f;
    }

    private static float QuintInOut(float p)
    {
        if (p < 0.5f) return 16f * p * p * p * p * p;
        var f = (2f * p) - 2f;
        return 0.5f * f * f * f * f * f + 1f;
    }

    private static float CircInOut(float p)
    {
        if (p < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * (p * p)));
        return 0.5f * (MathF.Sqrt(-((2f * p) - 3f) * ((2f * p) - 1f)) + 1f);
    }

    private static float ExpoInOut(float p)
    {
        if (p == 0f || p == 1f) return p;
        if (p < 0.5f) return 0.5f * MathF.Pow(2f, (20f * p) - 10f);
        return -0.5f * MathF.Pow(2f, (-20f * p) + 10f) + 1f;
    }

    private static float ElasticInOut(float p)
    {
        if (p < 0.5f) return 0.5f * MathF.Sin(13f * HALF_PI * (2f * p)) * MathF.Pow(2f, 10f * ((2f * p) - 1f));
        return 0.5f * (MathF.Sin(-13f * HALF_PI * ((2f * p - 1f) + 1f)) * MathF.Pow(2f, -10f * (2f * p - 1f)) + 2f);
    }

    private static float BackOut(float p)
    {
        var f = 1f - p;
        return 1f - (f * f * f - f * MathF.Sin(f * PI));
    }

    private static float BackInOut(float p)
    {
        if (p < 0.5f)
        {
            var f = 2f * p;
            return 0.5f * (f * f * f - f * MathF.Sin(f * PI));
        }
        var g = 1f - (2f * p - 1f);
        return 0.5f * (1f - (g * g * g - g * MathF.Sin(g * PI))) + 0.5f;
    }

    private static float BounceOut(float p)
    {
        if (p < 4f / 11f) return (121f * p * p) / 16f;
        if (p < 8f / 11f) return (363f / 40f * p * p) - (99f / 10f * p) + 17f / 5f;
        if (p < 9f / 10f) return (4356f / 361f * p * p) - (35442f / 1805f * p) + 16061f / 1805f;
        return (54f / 5f * p * p) - (513f / 25f * p) + 268f / 25f;
    }

    /// <summary>One built-in type as a cached easing function.</summary>
    private sealed class TypeEasingFunction : IEasingFunction
    {
        private readonly Type type;

        public TypeEasingFunction(Type type) => this.type = type;

        public float Interpolate(float p) => Ease.Interpolate(p, type);
    }
}

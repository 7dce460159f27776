/*
 * Compares each built-in easing with precomputed values, and checks the custom easing registry and
 * the keyframe curve it relies on. No engine runs here: the tests call Ease, CustomEasingFunction
 * and EasingCurve directly and look at return values, exceptions and captured log entries.
 * Registered custom easings are static state that outlives a test instance, so the constructor and
 * Dispose both reset it around each case. A test that registers curves must do so itself, before
 * its first lookup.
 */
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Ludix.Diagnostics;

namespace Corvane.Tests.Tweens;

/// <summary>
/// Tween and Log hold static state, and xUnit runs the classes of one collection one after another.
/// Without the shared collection, another engine test could reset or register easings halfway
/// through a case.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each data row, so this runs before every case.
    /// </summary>
    public EaseTests()
    {
        Log.ConsoleEnabled = false;
        // Resetting before as well as after means a case does not depend on what an earlier test
        // class left registered.
        Tween.ResetForColdStart();
    }

    public void Dispose() => Tween.ResetForColdStart();

    // Expected values evaluated in double precision from the published single-parameter equations.
    [Theory]
    [InlineData(Ease.Type.Linear, 0.3f, 0.300000012)]
    [InlineData(Ease.Type.Linear, 0.7f, 0.699999988)]
    [InlineData(Ease.Type.QuadIn, 0.3f, 0.0900000072)]
    [InlineData(Ease.Type.QuadIn, 0.7f, 0.489999983)]
    [InlineData(Ease.Type.QuadOut, 0.3f, 0.510000017)]
    [InlineData(Ease.Type.QuadOut, 0.7f, 0.909999993)]
    [InlineData(Ease.Type.QuadOutIn, 0.3f, 0.180000014)]
    [InlineData(Ease.Type.QuadOutIn, 0.7f, 0.819999986)]
    [InlineData(Ease.Type.QuadOutIn, 0.5f, 0.5)]
    [InlineData(Ease.Type.QuadOutIn, 0.4f, 0.32000001)]
    [InlineData(Ease.Type.QuadOutIn, 0.6f, 0.680000038)]
    [InlineData(Ease.Type.CubicIn, 0.3f, 0.0270000032)]
    [InlineData(Ease.Type.CubicIn, 0.7f, 0.342999982)]
    [InlineData(Ease.Type.CubicOut, 0.3f, 0.657000018)]
    [InlineData(Ease.Type.CubicOut, 0.7f, 0.972999997)]
    [InlineData(Ease.Type.CubicInOut, 0.3f, 0.108000013)]
    [InlineData(Ease.Type.CubicInOut, 0.7f, 0.891999987)]
    [InlineData(Ease.Type.CubicInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.QuartIn, 0.3f, 0.00810000129)]
    [InlineData(Ease.Type.QuartIn, 0.7f, 0.240099984)]
    [InlineData(Ease.Type.QuartOut, 0.3f, 0.759900016)]
    [InlineData(Ease.Type.QuartOut, 0.7f, 0.991899999)]
    [InlineData(Ease.Type.QuartInOut, 0.3f, 0.0648000103)]
    [InlineData(Ease.Type.QuartInOut, 0.7f, 0.93519999)]
    [InlineData(Ease.Type.QuartInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.QuintIn, 0.3f, 0.00243000048)]
    [InlineData(Ease.Type.QuintIn, 0.7f, 0.168069986)]
    [InlineData(Ease.Type.QuintOut, 0.3f, 0.831930014)]
    [InlineData(Ease.Type.QuintOut, 0.7f, 0.99757)]
    [InlineData(Ease.Type.QuintInOut, 0.3f, 0.0388800077)]
    [InlineData(Ease.Type.QuintInOut, 0.7f, 0.961119992)]
    [InlineData(Ease.Type.QuintInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.SineIn, 0.3f, 0.108993484)]
    [InlineData(Ease.Type.SineIn, 0.7f, 0.546009484)]
    [InlineData(Ease.Type.SineOut, 0.3f, 0.453990516)]
    [InlineData(Ease.Type.SineOut, 0.7f, 0.891006516)]
    [InlineData(Ease.Type.SineInOut, 0.3f, 0.206107389)]
    [InlineData(Ease.Type.SineInOut, 0.7f, 0.793892611)]
    [InlineData(Ease.Type.SineInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.CircIn, 0.3f, 0.0460608023)]
    [InlineData(Ease.Type.CircIn, 0.7f, 0.285857145)]
    [InlineData(Ease.Type.CircOut, 0.3f, 0.714142855)]
    [InlineData(Ease.Type.CircOut, 0.7f, 0.953939198)]
    [InlineData(Ease.Type.CircInOut, 0.3f, 0.100000009)]
    [InlineData(Ease.Type.CircInOut, 0.7f, 0.899999991)]
    [InlineData(Ease.Type.CircInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.ExpoIn, 0.3f, 0.00781250065)]
    [InlineData(Ease.Type.ExpoIn, 0.7f, 0.12499999)]
    [InlineData(Ease.Type.ExpoIn, 0.001f, 0.00098335503)]
    [InlineData(Ease.Type.ExpoOut, 0.3f, 0.87500001)]
    [InlineData(Ease.Type.ExpoOut, 0.7f, 0.992187499)]
    [InlineData(Ease.Type.ExpoInOut, 0.3f, 0.0312500052)]
    [InlineData(Ease.Type.ExpoInOut, 0.7f, 0.968749995)]
    [InlineData(Ease.Type.ExpoInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.ElasticIn, 0.3f, -0.00122214248)]
    [InlineData(Ease.Type.ElasticIn, 0.7f, 0.123461037)]
    [InlineData(Ease.Type.ElasticOut, 0.3f, 0.876538963)]
    [InlineData(Ease.Type.ElasticOut, 0.7f, 1.00122214)]
    [InlineData(Ease.Type.ElasticOut, 0.1f, 1.22699526)]
    [InlineData(Ease.Type.ElastinInOut, 0.3f, -0.0096567682)]
    [InlineData(Ease.Type.ElastinInOut, 0.7f, 1.00965677)]
    [InlineData(Ease.Type.ElastinInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.BackIn, 0.3f, -0.215705111)]
    [InlineData(Ease.Type.BackIn, 0.7f, -0.223311919)]
    [InlineData(Ease.Type.BackOut, 0.3f, 1.22331192)]
    [InlineData(Ease.Type.BackOut, 0.7f, 1.21570511)]
    [InlineData(Ease.Type.BackInOut, 0.3f, -0.177316946)]
    [InlineData(Ease.Type.BackInOut, 0.7f, 1.17731695)]
    [InlineData(Ease.Type.BackInOut, 0.5f, 0.5)]
    [InlineData(Ease.Type.BounceIn, 0.3f, 0.0832500334)]
    [InlineData(Ease.Type.BounceIn, 0.7f, 0.319374946)]
    [InlineData(Ease.Type.BounceIn, 0.1f, 3.10571657e-09)]
    [InlineData(Ease.Type.BounceOut, 0.3f, 0.680625054)]
    [InlineData(Ease.Type.BounceOut, 0.7f, 0.916749967)]
    [InlineData(Ease.Type.BounceOut, 4f / 11f, 0.999999964)]
    [InlineData(Ease.Type.BounceOut, 8f / 11f, 0.999999955)]
    [InlineData(Ease.Type.BounceOut, 0.9f, 0.99999995)]
    [InlineData(Ease.Type.BounceOut, 0.95f, 0.973)]
    [InlineData(Ease.Type.BounceInOut, 0.3f, 0.0539999685)]
    [InlineData(Ease.Type.BounceInOut, 0.7f, 0.946000031)]
    [InlineData(Ease.Type.BounceInOut, 0.5f, 0.5)]
    public void Easing_matches_the_published_equation(Ease.Type type, float p, double expected)
    {
        // The float result is widened to double and compared with an absolute tolerance. Expected
        // values start from the widened input, so 0.3f counts as 0.300000012. QuadOutIn eases in
        // first and out second: 0.3 gives 2 * 0.3 * 0.3 = 0.18, and 0.7 gives 1 - 2 * 0.3 * 0.3 =
        // 0.82. The BounceOut rows at 4/11, 8/11 and 0.9 sit where the curve touches 1 between
        // bounces, so pieces that fail to meet show up there.
        Assert.InRange(Ease.Interpolate(p, type), expected - 1e-5, expected + 1e-5);
        // The function object must give the same answer as the static call, since callers can use
        // either route.
        Assert.InRange(Ease.GetFunction(type).Interpolate(p), expected - 1e-5, expected + 1e-5);
    }

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1_and_the_table_is_cached()
    {
        var types = Enum.GetValues<Ease.Type>();
        // A new easing type has to be counted here, and given its own data rows above, because the
        // table test covers only the types it lists.
        Assert.Equal(31, types.Length);
        foreach (var type in types)
        {
            // A small tolerance is allowed because curves computed from several float terms can
            // miss their ends by rounding.
            Assert.True(Math.Abs(Ease.Interpolate(0f, type)) < 1e-5, $"{type} at 0");
            Assert.True(Math.Abs(Ease.Interpolate(1f, type) - 1f) < 1e-5, $"{type} at 1");
            // Two lookups must return one shared instance, so asking for a function repeatedly
            // does not create new objects.
            Assert.Same(Ease.GetFunction(type), Ease.GetFunction(type));
        }
        // The exponential curves are exact at their ends, not 2^-10 away.
        Assert.Equal(0f, Ease.Interpolate(0f, Ease.Type.ExpoIn));
        Assert.Equal(1f, Ease.Interpolate(1f, Ease.Type.ExpoOut));
        // 31 is the first value past the 31 defined types. If a type is added with that value,
        // this cast stops being invalid and must move on.
        Assert.Throws<ArgumentOutOfRangeException>(() => Ease.GetFunction((Ease.Type)31));
    }

    [Fact]
    public void Missing_custom_easing_logs_the_exact_error_and_answers_the_default()
    {
        // The curve peaks at 1 halfway and returns to 0. The default easing answers 0.25 at 0.25,
        // so reading 1 at 0.5 proves that the registered curve was found and not the fallback.
        var bump = new EasingCurve(new[] { new EasingCurveKey(0f, 0f), new EasingCurveKey(0.5f, 1f), new EasingCurveKey(1f, 0f) }, EasingCurve.Mode.Linear);
        Ease.RegisterCustomEasingFunctions(new[] { new CustomEasingFunction("bump", bump) });
        // Capture starts after registration, so the entries checked below come from lookups alone.
        using var log = Log.Capture();

        var found = Ease.GetCustomEasingFunction("bump");
        Assert.Equal(1f, found.Interpolate(0.5f), 5);
        // Name and hash must lead to the same registered object, which ties GetNameHash to the key
        // used at registration.
        Assert.Same(found, Ease.GetCustomEasingFunction(Ease.GetNameHash("bump")));
        Assert.Empty(log.Entries);

        // A failed lookup by name can put the name in its message, while one by hash has only a
        // number and logs the shorter text. Both still return a usable easing instead of null.
        var byName = Ease.GetCustomEasingFunction("wobble");
        var byHash = Ease.GetCustomEasingFunction(Ease.GetNameHash("wobble"));
        Assert.Equal(new[] { "[Tween]: Custom easing wobble is missing!", "[Tween]: Custom easing is missing!" }, log.Messages(LogLevel.Error));
        Assert.Same(Ease.GetCustomEasingFunction(Ease.DEFAULT_CUSTOM_EASING_NAME), byName);
        Assert.Same(byName, byHash);
        Assert.Equal(0.25f, byName.Interpolate(0.25f), 5);

        // A cold start forgets the registered curves but keeps the default.
        Tween.ResetForColdStart();
        // The lookup now falls back to the default, and it is the same instance as before the
        // reset, so references to the default stay valid.
        Assert.Same(byName, Ease.GetCustomEasingFunction("bump"));
    }

    [Fact]
    public void Custom_easing_stretches_progress_over_the_curve_length()
    {
        var twoSeconds = new EasingCurve(new[] { new EasingCurveKey(0f, 0f), new EasingCurveKey(2f, 1f) }, EasingCurve.Mode.Linear);
        var easing = new CustomEasingFunction("slow", twoSeconds);
        // The total time is taken from the last key when none is passed.
        Assert.Equal(2f, easing.totalEasingTime);
        // Progress 0.5 is stretched to 0.5 * 2 = 1 s on the curve, halfway between its keys,
        // giving 0.5. Read without stretching, the curve would give 0.25.
        Assert.Equal(0.5f, easing.Interpolate(0.5f), 5);
        // An explicit length of zero is refused at construction, even though the curve itself is
        // valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CustomEasingFunction("flat", twoSeconds, 0f));
    }

    [Theory]
    [InlineData(EasingCurve.Mode.Linear, 0.25f, 0.5f)]
    [InlineData(EasingCurve.Mode.Linear, 0.75f, 0.75f)]
    [InlineData(EasingCurve.Mode.Hermite, 0.25f, 0.5f)]
    [InlineData(EasingCurve.Mode.Hermite, 0.125f, 0.15625f)]
    [InlineData(EasingCurve.Mode.Hermite, -1f, 0f)]
    [InlineData(EasingCurve.Mode.Hermite, 2f, 1f)]
    public void Curve_interpolates_between_keys_and_holds_outside_them(EasingCurve.Mode mode, float time, float expected)
    {
        // Flat tangents: a Hermite segment is a smooth step, a linear one a straight line.
        var curve = new EasingCurve(new[]
        {
            new EasingCurveKey(0f, 0f, 0f, 0f),
            new EasingCurveKey(0.5f, 1f, 0f, 0f),
            new EasingCurveKey(1f, 0.5f, 0f, 0f),
            new EasingCurveKey(1.5f, 1f, 0f, 0f),
        }, mode);
        // In Hermite mode, time 0.125 is a quarter of the first segment, so u = 0.25 and 3u² - 2u³
        // = 0.1875 - 0.03125 = 0.15625. In linear mode, 0.75 is halfway from 1 down to 0.5, giving
        // 0.75. Times -1 and 2 lie outside the keys and return the first and last values, 0 and 1.
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Curve_rejects_unsorted_or_non_finite_keys()
    {
        // Equal times count as unsorted, so key times must strictly increase. The message gives
        // the zero-based index of the offending key, here the second one.
        var unsorted = Assert.Throws<ArgumentException>(() => new EasingCurve(new[] { new EasingCurveKey(0.5f, 0f), new EasingCurveKey(0.5f, 1f) }));
        Assert.Contains("key 1", unsorted.Message);
        // A single NaN value is enough for rejection, so bad keys surface at construction and not
        // later during a tween.
        Assert.Throws<ArgumentException>(() => new EasingCurve(new[] { new EasingCurveKey(0f, float.NaN) }));
        Assert.Throws<ArgumentException>(() => new EasingCurve(Array.Empty<EasingCurveKey>()));
    }
}

/*
 * Turns the parsed combo JSON into a ComboSettings, or returns null when the root, a general field
 * or the tiers array is unusable, in which case the loader substitutes default settings. Read
 * takes the general fields and the two text templates first, because each tier is then built from
 * the finished combo template. Problems go to the ContentReader rather than being thrown. How much
 * a mistake costs depends on where it is: a bad general field discards everything, a bad tier only
 * itself, and a bad splash only the splash.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.AudioSystem;
using Ludix.Rendering.Particles;

namespace Corvane.Game.Content;

/// <summary>Reads the combo tuning: the quiet time and reset count, the tiers with their texts and colours, the floating-text looks and the shake.</summary>
public static class ComboReader
{
    /// <summary>The most particles a splash may burst.</summary>
    public const int MAX_SPLASH_PARTICLES = 200;

    /// <summary>
    /// The sounds function returns null for a name it does not know, and that result is checked
    /// here and in ReadTier.
    /// </summary>
    public static ComboSettings? Read(JsonElement root, ContentReader reader, Func<string, AudioClip?> sounds)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "comboDelay", "stepsResetCounter", "shakeCamera", "hapticFeedback", "defaultComboText",
            "defaultComboSound", "comboText", "scoreText", "tiers", "comboShakeMagnitude", "comboShakeDuration");
        var settings = new ComboSettings();
        var soundName = string.Empty;
        var comboText = new FloatingTextTemplate();
        // The score text starts smaller and with its own upward offset; these values stay wherever
        // the scoreText object leaves the field out.
        var scoreText = new FloatingTextTemplate { scale = 0.8f, moveOffset = new Vector3(0f, 0.9f, 0f) };
        // The single & evaluates every operand even after one has failed, so one load reports the
        // problems of all these fields. With && the player would find them one at a time.
        var ok = reader.TryFloat(root, "", "comboDelay", ref settings.comboDelay, 0f, 10f)
            & reader.TryInt(root, "", "stepsResetCounter", ref settings.stepsResetCounter, min: 1)
            & reader.TryBool(root, "", "shakeCamera", ref settings.shakeCamera)
            & reader.TryBool(root, "", "hapticFeedback", ref settings.hapticFeedback)
            & reader.TryString(root, "", "defaultComboText", ref settings.defaultComboText)
            & reader.TryString(root, "", "defaultComboSound", ref soundName)
            & reader.TryFloat(root, "", "comboShakeMagnitude", ref settings.comboShakeMagnitude, 0f, 2f)
            & reader.TryFloat(root, "", "comboShakeDuration", ref settings.comboShakeDuration, 0f, 5f)
            & ReadTemplate(root, "comboText", reader, comboText, withSplash: true)
            & ReadTemplate(root, "scoreText", reader, scoreText, withSplash: false);
        if (!ok) return null;
        // Only the score template is stored on the settings. The combo template reaches the game
        // through the tiers, each of which gets it with its own scale.
        settings.scoreTextTemplate = scoreText;
        if (soundName.Length > 0)
        {
            // An unknown default sound is reported, but the settings are kept with no default
            // sound. An empty name means none was asked for, so nothing is looked up.
            settings.defaultComboSound = sounds(soundName);
            if (settings.defaultComboSound == null) reader.Error("defaultComboSound", $"names the sound \"{soundName}\", which is not known.");
        }

        // Without a tiers array the result is null, even though the general fields were read
        // successfully.
        if (!reader.TryArray(root, "", "tiers", out var tiers, required: true)) return null;
        var list = new List<FloatingTextData>();
        reader.ReadRecords(tiers, "tiers", "tier", list, (item, path) => ReadTier(item, path, reader, comboText, sounds));
        // An empty list is reported but does not fail the read: the other settings are still
        // returned, with an empty tier array.
        if (list.Count == 0) reader.Error("tiers", "there is no combo tier, so cleared lines will score nothing.");
        settings.floatingTexts = list.ToArray();
        return settings;
    }

    /// <summary>
    /// Reads one tier; null tells ReadRecords to leave the record out, so the remaining tiers still
    /// load.
    /// </summary>
    private static FloatingTextData? ReadTier(JsonElement item, string path, ContentReader reader, FloatingTextTemplate template, Func<string, AudioClip?> sounds)
    {
        if (!reader.ExpectObject(item, path)) return null;
        reader.CheckKnownFields(item, path, "comboLevel", "text", "color", "audioClip", "scale");
        var tier = new FloatingTextData();
        var clip = string.Empty;
        // Seeded from the combo text, so a tier without its own scale inherits it: with comboText
        // at 1.5, such a tier also gets 1.5.
        var scale = template.scale;
        // The single | runs all five reads before the test decides, so every bad field of the tier
        // is reported together.
        if (!reader.TryInt(item, path, "comboLevel", ref tier.comboLevel, min: 0) | !reader.TryString(item, path, "text", ref tier.text)
            | !reader.TryColor(item, path, "color", ref tier.color) | !reader.TryString(item, path, "audioClip", ref clip)
            | !reader.TryFloat(item, path, "scale", ref scale, 0.1f, 5f))
        {
            return null;
        }
        // Stricter than the default sound above: a tier naming an unknown clip is dropped, not
        // kept silent.
        if (clip.Length > 0)
        {
            tier.audioClip = sounds(clip);
            if (tier.audioClip == null)
            {
                reader.Error(ContentReader.Join(path, "audioClip"), $"names the sound \"{clip}\", which is not known.");
                return null;
            }
        }
        tier.floatingTextTemplate = template.WithScale(scale);
        return tier;
    }

    /// <summary>
    /// Fills the given template in place, so fields that are absent keep the values the caller set,
    /// and an absent object counts as success. After a failure the template may be partly changed,
    /// which does no harm because Read then returns null and drops it.
    /// </summary>
    private static bool ReadTemplate(JsonElement root, string field, ContentReader reader, FloatingTextTemplate template, bool withSplash)
    {
        if (!root.TryGetProperty(field, out var element)) return true;
        if (!reader.ExpectObject(element, field)) return false;
        // A splash is a known field only for the combo text; under scoreText it is checked as an
        // unknown one.
        if (withSplash) reader.CheckKnownFields(element, field, "scale", "scaleDuration", "moveOffset", "moveDuration", "fadeDuration", "fontSize", "outlineWidth", "splash");
        else reader.CheckKnownFields(element, field, "scale", "scaleDuration", "moveOffset", "moveDuration", "fadeDuration", "fontSize", "outlineWidth");
        // The JSON offset has two components, so X and Y are taken out of the template first to
        // serve as defaults. Writing back sets Z to 0.
        var offset = new Vector2(template.moveOffset.X, template.moveOffset.Y);
        // The last operand can never make the result false: without a splash it is true at once,
        // and when ReadSplash fails, SkipSplash reports it and returns true.
        var ok = reader.TryFloat(element, field, "scale", ref template.scale, 0.1f, 5f)
            & reader.TryFloat(element, field, "scaleDuration", ref template.scaleDuration, 0f, 5f)
            & reader.TryVector2(element, field, "moveOffset", ref offset)
            & reader.TryFloat(element, field, "moveDuration", ref template.moveDuration, 0f, 5f)
            & reader.TryFloat(element, field, "fadeDuration", ref template.fadeDuration, 0f, 5f)
            & reader.TryFloat(element, field, "fontSize", ref template.fontSize, 0.05f, 5f)
            & reader.TryFloat(element, field, "outlineWidth", ref template.outlineWidth, 0f, 0.3f)
            & (!withSplash || ReadSplash(element, ContentReader.Join(field, "splash"), reader, template) || SkipSplash(field, reader));
        template.moveOffset = new Vector3(offset, 0f);
        return ok;
    }

    /// <summary>The combo text's splash; an absent field means none.</summary>
    private static bool ReadSplash(JsonElement parent, string path, ContentReader reader, FloatingTextTemplate template)
    {
        if (!parent.TryGetProperty("splash", out var element)) return true;
        if (!reader.ExpectObject(element, path)) return false;
        reader.CheckKnownFields(element, path, "count", "lifetime", "speed", "size", "gravity", "loop");
        var splash = new SplashParticleTemplate();
        // The ranges pass through Vector2 because TryVector2 reads the pair; starting from the
        // template's own values keeps the default of a range that is absent.
        var lifetime = new Vector2(splash.lifetime.Min, splash.lifetime.Max);
        var speed = new Vector2(splash.speed.Min, splash.speed.Max);
        var size = new Vector2(splash.size.Min, splash.size.Max);
        var ok = reader.TryInt(element, path, "count", ref splash.count, min: 1)
            & ReadRange(element, path, "lifetime", ref lifetime, 0.01f, 5f, reader)
            & ReadRange(element, path, "speed", ref speed, 0f, 50f, reader)
            & ReadRange(element, path, "size", ref size, 0.01f, 5f, reader)
            & reader.TryFloat(element, path, "gravity", ref splash.gravity, -100f, 100f)
            & reader.TryBool(element, path, "loop", ref splash.loop);
        if (!ok) return false;
        // TryInt is given only the lower bound here, so the upper one is tested separately: 200
        // passes, 201 is refused.
        if (splash.count > MAX_SPLASH_PARTICLES)
        {
            reader.Error(ContentReader.Join(path, "count"), $"may be at most {MAX_SPLASH_PARTICLES}, was {splash.count}.");
            return false;
        }
        splash.lifetime = new FloatRange(lifetime.X, lifetime.Y);
        splash.speed = new FloatRange(speed.X, speed.Y);
        splash.size = new FloatRange(size.X, size.Y);
        // Assigned only after every check has passed, so a rejected splash leaves the template's
        // previous value untouched.
        template.splash = splash;
        return true;
    }

    /// <summary>A bad splash costs only the splash: the texts and the tiers still load.</summary>
    private static bool SkipSplash(string field, ContentReader reader)
    {
        reader.Error(ContentReader.Join(field, "splash"), "the splash is left out.");
        return true;
    }

    /// <summary>A range written as [min, max], both within the bounds and min not above max.</summary>
    private static bool ReadRange(JsonElement obj, string path, string field, ref Vector2 range, float lowest, float highest, ContentReader reader)
    {
        if (!reader.TryVector2(obj, path, field, ref range, min: lowest)) return false;
        // Testing only the upper end against highest is enough, since X is not above Y. With a
        // highest of 5, [0.5, 6] fails the second test and [2, 1] the first.
        if (range.X <= range.Y && range.Y <= highest) return true;
        reader.Error(ContentReader.Join(path, field), $"expected [min, max] with min <= max <= {highest.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return false;
    }
}

using System.Text.Json;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.SpawnAnimations;

namespace Corvane.Game.Content;

/// <summary>
/// Reads the board animations file: named animations of the three kinds with their timings, and which of them the
/// level database plays at the start of a classic game and on a loss. Every animation it reads, and each kind under
/// its own type name with the default timings, becomes known to <see cref="LevelAnimationRegistry"/> so that levels
/// can name them.
/// </summary>
public static class LevelAnimationReader
{
    /// <summary>The longest time content may give a fade, a delay or the hold.</summary>
    public const float MAX_TIME = 10f;

    private static readonly string[] waveFields =
    {
        "name", "type", "elementFadeInDuration", "elementFadeInDelay", "elementFadeOutDuration", "elementFadeOutDelay", "fadeOutDelay",
    };

    private static readonly string[] instantFields = { "name", "type" };

    private static readonly string[] typeNames = { nameof(DiagonalWaveSpawnAnimation), nameof(VerticelWaveSpawnAnimation), nameof(InstantSpawnAnimation) };

    /// <summary>Makes the three kinds known under their type names with the default timings.</summary>
    public static void RegisterBuiltIns()
    {
        LevelAnimationRegistry.Register(nameof(DiagonalWaveSpawnAnimation), static () => new DiagonalWaveSpawnAnimation());
        LevelAnimationRegistry.Register(nameof(VerticelWaveSpawnAnimation), static () => new VerticelWaveSpawnAnimation());
        LevelAnimationRegistry.Register(nameof(InstantSpawnAnimation), static () => new InstantSpawnAnimation());
    }

    /// <summary>The built-in animations, for a missing or unreadable file.</summary>
    public static LevelAnimationSet CreateDefault()
    {
        RegisterBuiltIns();
        return LevelAnimationSet.CreateDefault();
    }

    public static LevelAnimationSet? Read(JsonElement root, ContentReader reader)
    {
        RegisterBuiltIns();
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "animations", "defaultSpawnAnimation", "failAnimation");
        if (reader.TryArray(root, "", "animations", out var array))
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            reader.ReadRecords(array, "animations", "animation", new List<string>(), (item, path) => ReadAnimation(item, path, reader, names));
        }

        var defaults = LevelAnimationSet.CreateDefault();
        return new LevelAnimationSet(
            ResolveChoice(root, "defaultSpawnAnimation", defaults.DefaultSpawnAnimation, "the diagonal wave", reader),
            ResolveChoice(root, "failAnimation", defaults.FailAnimation, "the vertical wave", reader));
    }

    /// <summary>Reads and registers one named animation; its name, or null when it is not usable.</summary>
    private static string? ReadAnimation(JsonElement item, string path, ContentReader reader, HashSet<string> names)
    {
        if (!reader.ExpectObject(item, path)) return null;
        var name = string.Empty;
        var type = string.Empty;
        if (!reader.TryString(item, path, "name", ref name, required: true) | !reader.TryString(item, path, "type", ref type, required: true)) return null;
        if (name.Length == 0)
        {
            reader.Error(ContentReader.Join(path, "name"), "must not be empty.");
            return null;
        }
        if (!names.Add(name))
        {
            reader.Error(ContentReader.Join(path, "name"), $"\"{name}\" is already used by another animation.");
            return null;
        }

        switch (type)
        {
            case nameof(InstantSpawnAnimation):
                reader.CheckKnownFields(item, path, instantFields);
                LevelAnimationRegistry.Register(name, static () => new InstantSpawnAnimation());
                return name;
            case nameof(DiagonalWaveSpawnAnimation):
                return ReadWave(item, path, reader, name, new DiagonalWaveSpawnAnimation()) ? name : null;
            case nameof(VerticelWaveSpawnAnimation):
                return ReadWave(item, path, reader, name, new VerticelWaveSpawnAnimation()) ? name : null;
            default:
                reader.Error(ContentReader.Join(path, "type"), $"\"{type}\" is not a kind of animation ({string.Join(", ", typeNames)}).");
                return null;
        }
    }

    private static bool ReadWave(JsonElement item, string path, ContentReader reader, string name, WaveSpawnAnimation wave)
    {
        reader.CheckKnownFields(item, path, waveFields);
        var ok = reader.TryFloat(item, path, "elementFadeInDuration", ref wave.elementFadeInDuration, 0f, MAX_TIME)
            & reader.TryFloat(item, path, "elementFadeInDelay", ref wave.elementFadeInDelay, 0f, MAX_TIME)
            & reader.TryFloat(item, path, "elementFadeOutDuration", ref wave.elementFadeOutDuration, 0f, MAX_TIME)
            & reader.TryFloat(item, path, "elementFadeOutDelay", ref wave.elementFadeOutDelay, 0f, MAX_TIME)
            & reader.TryFloat(item, path, "fadeOutDelay", ref wave.fadeOutDelay, 0f, MAX_TIME);
        if (!ok) return false;
        // Every level gets its own copy, so one board's running fade never belongs to another.
        LevelAnimationRegistry.Register(name, wave.CloneSettings);
        return true;
    }

    /// <summary>The animation a database field names: the fallback when the field is absent or wrong, none for null.</summary>
    private static LevelAnimation? ResolveChoice(JsonElement root, string field, LevelAnimation? fallback, string fallbackText, ContentReader reader)
    {
        if (!root.TryGetProperty(field, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            reader.Error(field, $"expected an animation name, or null for none; {fallbackText} is used.");
            return fallback;
        }
        var name = value.GetString()!;
        if (LevelAnimationRegistry.TryCreate(name, out var animation)) return animation;
        reader.Error(field, $"names the animation \"{name}\", which is not known; {fallbackText} is used.");
        return fallback;
    }
}

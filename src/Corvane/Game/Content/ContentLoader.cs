/*
 * Builds one GameContent from a folder of JSON files. Load is Read followed by WriteMessages; Read
 * alone only collects the problems. For each file the generic Read loads and parses the text and
 * hands its root to a function for that file, and a null result makes the caller fall back to a
 * default. The steps share one message list, which keeps the order of discovery. Presets and
 * collectables are read before the levels, whose reader takes them, and the checks across files
 * run last, before the lists are copied into arrays.
 */
using System.Text.Json;
using Corvane.Game.Art;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.AudioSystem;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Game.Content;

/// <summary>
/// Loads the authored content from the content folder. Every problem is logged with the file and the field; a bad
/// record is skipped and the rest still loads; a missing or unreadable file leaves its part at the built-in defaults,
/// so the game can always start.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// Paths are relative to the content folder. The same string also names the file in messages,
    /// so changing one changes both where the file is looked for and what the log says.
    /// </summary>
    public const string SCORE_FILE = "score.json";
    public const string FIGURES_FILE = "figures.json";
    public const string PRESETS_FILE = "presets.json";
    public const string COLLECTABLES_FILE = "collectables.json";
    public const string SKINS_FILE = "skins.json";
    public const string COMBO_FILE = "combo.json";
    public const string BOARD_FILE = "board.json";
    public const string CLASSIC_LEVEL_FILE = "levels/classic.json";
    public const string ADVENTURE_LEVELS_FILE = "levels/adventure.json";
    public const string ANIMATIONS_FILE = "animations.json";
    public const string LAYOUTS_FILE = "layouts.json";
    public const string REWARDS_FILE = "rewards.json";
    public const string MAP_FILE = "map.json";

    /// <summary>The deepest nesting of objects and arrays a content file may have; no real content comes close.</summary>
    public const int MAX_DEPTH = 32;

    /// <summary>
    /// MaxDepth has to stay the limit that Read passes to ContentDepth, or a file refused for its
    /// depth would be reported as broken syntax. With 32, the 33rd nested object or array is
    /// refused. Comments are allowed, but a trailing comma is a syntax error.
    /// </summary>
    private static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = MAX_DEPTH };

    /// <summary>
    /// Loads the content of the folder and writes every problem to the log. The named sounds are the start's own when
    /// given (the audio controller plays the same clips); otherwise they are synthesised here.
    /// </summary>
    public static GameContent Load(string folder, IReadOnlyDictionary<string, AudioClip>? namedSounds = null)
    {
        var content = Read(folder, namedSounds);
        WriteMessages(content);
        return content;
    }

    /// <summary>Writes the problems a read found to the log, in the order it found them.</summary>
    public static void WriteMessages(GameContent content)
    {
        // The list is not cleared, so a second call for the same content logs the problems again.
        foreach (var message in content.Messages) Log.Write(message.Level, message.ToString());
    }

    /// <summary>
    /// <see cref="Load"/> without writing to the log (the problems are in <see cref="GameContent.Messages"/>): it touches
    /// nothing but the folder, so it may run on a worker.
    /// </summary>
    public static GameContent Read(string folder, IReadOnlyDictionary<string, AudioClip>? namedSounds = null)
    {
        var messages = new List<ContentMessage>();
        // Only null leads to synthesis. An empty dictionary is used as given, and then no sound
        // name in the content can be resolved.
        var sounds = namedSounds ?? SoundFactory.CreateNamedClips();
        AudioClip? FindSound(string name) => sounds.TryGetValue(name, out var clip) ? clip : null;

        // Null covers a file that could not be read, text that could not be parsed and a reader
        // function that gave up; the cause is already in the messages by then.
        var score = Read(folder, SCORE_FILE, messages, ReadScore) ?? new ScoreData();
        var presets = Read(folder, PRESETS_FILE, messages, ReadPresets) ?? new Dictionary<string, DifficultyPreset>();
        var collectables = Read(folder, COLLECTABLES_FILE, messages, (root, reader) => ReadCollectables(root, reader, FindSound)) ?? new List<CollectableData>();
        // Holds the ids of accepted collectables only, so one that was skipped is unknown to the
        // level readers below. The comparison is ordinal: "Gem" and "gem" are two ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in collectables) ids.Add(c.id);

        // Levels name their animations, so the animations are known before the levels are read.
        var animations = Read(folder, ANIMATIONS_FILE, messages, LevelAnimationReader.Read) ?? LevelAnimationReader.CreateDefault();
        var figures = Read(folder, FIGURES_FILE, messages, FigureCatalogReader.Read) ?? new List<LevelFigure>();
        // Left null on failure, unlike the others, because the missing level is reported further
        // down before it is replaced.
        var classic = Read(folder, CLASSIC_LEVEL_FILE, messages, (root, reader) => new LevelReader(reader, presets, ids).ReadClassic(root));
        var adventure = Read(folder, ADVENTURE_LEVELS_FILE, messages, (root, reader) => new LevelReader(reader, presets, ids).ReadAdventure(root)) ?? new List<AdventureModeLevelData>();
        var skins = Read(folder, SKINS_FILE, messages, SkinReader.Read) ?? new List<LevelSkinData>();
        var combo = Read(folder, COMBO_FILE, messages, (root, reader) => ComboReader.Read(root, reader, FindSound)) ?? new ComboSettings();
        var board = Read(folder, BOARD_FILE, messages, ReadBoard) ?? new BoardSettings();
        var layouts = Read(folder, LAYOUTS_FILE, messages, ScreenSizeReader.Read) ?? Array.Empty<ScreenSize>();
        var rewards = Read(folder, REWARDS_FILE, messages, RewardReader.Read) ?? new RewardContent();
        var map = Read(folder, MAP_FILE, messages, MapDataReader.Read) ?? MapData.CreateDefault();

        // A missing classic file therefore gives two messages: one from the read, one from here.
        // The replacement must be in place before CheckCatalogue, which reads the level's size.
        if (classic == null)
        {
            messages.Add(new ContentMessage(LogLevel.Error, CLASSIC_LEVEL_FILE, "", "no usable classic level; the default 8 x 8 level is used."));
            classic = new InfiniteModeLevelData { name = "classic" };
        }
        // This check can insert a figure into the list, so it runs before the adventure check,
        // which then counts that figure too.
        CheckCatalogue(figures, classic, messages);
        CheckAdventureCatalogue(figures, adventure, messages);
        // Reached both when the file failed and when it was read but gave no skin, so the skin
        // array built below has at least one entry.
        if (skins.Count == 0)
        {
            messages.Add(new ContentMessage(LogLevel.Error, SKINS_FILE, "", "no usable skin; the default skin is used."));
            skins.Add(SkinReader.CreateDefault());
        }
        // An empty level list is left out on purpose of the condition: Exists is false for it, and
        // the warning would speak of levels that are not there.
        if (adventure.Count > 0 && !adventure.Exists(static l => l.useInRandomizer))
        {
            messages.Add(new ContentMessage(LogLevel.Warning, ADVENTURE_LEVELS_FILE, "levels", "no level is flagged useInRandomizer, so levels past the end are drawn from all levels."));
        }

        // ToArray copies the lists here, so repairs to figures must come earlier; a figure
        // inserted after this point would not reach the level database.
        var gameData = new GameData
        {
            scoreData = score,
            mapData = map,
            levelDatabase = new LevelDatabase
            {
                levels = adventure.ToArray(),
                infiniteLevelData = classic,
                defaultSpawnAnimation = animations.DefaultSpawnAnimation,
                failAnimation = animations.FailAnimation,
                figures = figures.ToArray(),
                collectables = collectables.ToArray(),
            },
        };

        // Art and music are generated on each read, even when the caller supplied the named
        // sounds.
        return new GameContent(gameData, new LevelSkinDatabase { skins = skins.ToArray() }, combo, board, GeneratedArt.Create(), messages)
        {
            ScreenSizes = layouts,
            Music = SoundFactory.CreateMusicLoop(),
            Rewards = rewards,
        };
    }

    /// <summary>
    /// Runs one file through load, parse and convert. Failures to read or parse become a single
    /// message and null, so one bad file does not stop the others. The class constraint lets null
    /// stand for "use the default".
    /// </summary>
    private static T? Read<T>(string folder, string file, List<ContentMessage> messages, Func<JsonElement, ContentReader, T?> read) where T : class
    {
        var path = Path.Combine(folder, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both missing-file exceptions derive from IOException, so the filter above lets them
            // in and this line only picks the wording. Exceptions of other kinds pass through to
            // the caller.
            var problem = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read (" + e.Message + ")";
            messages.Add(new ContentMessage(LogLevel.Error, file, "", problem + "; its defaults are used."));
            return null;
        }

        try
        {
            // The document is disposed when this block ends, and its elements are unusable after
            // that. A reader function must copy out the values it needs and must not keep a
            // JsonElement.
            using var document = JsonDocument.Parse(text, documentOptions);
            return read(document.RootElement, new ContentReader(file, messages));
        }
        catch (JsonException e)
        {
            // The parser throws the same exception type for excess depth and for bad syntax, so
            // the text is scanned again to tell them apart. Depth is tested first because its
            // message is the more specific one.
            if (ContentDepth.FindLineBeyond(text, MAX_DEPTH) is { } deepLine)
            {
                messages.Add(new ContentMessage(LogLevel.Error, file, "", $"nested deeper than {MAX_DEPTH} levels at line {deepLine}; its defaults are used."));
                return null;
            }
            var where = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : string.Empty;
            messages.Add(new ContentMessage(LogLevel.Error, file, "", $"not valid JSON{where}; its defaults are used."));
            return null;
        }
    }

    private static ScoreData? ReadScore(JsonElement root, ContentReader reader)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "scorePerBlock", "scorePerLine", "scoreRequiredForReward");
        var data = new ScoreData();
        // The single & evaluates all three reads, so one pass reports each bad field. One failure
        // discards the whole object: a good scorePerBlock is dropped too if scorePerLine fails.
        var ok = reader.TryInt(root, "", "scorePerBlock", ref data.scorePerBlock, min: 0)
            & reader.TryInt(root, "", "scorePerLine", ref data.scorePerLine, min: 0)
            & reader.TryInt(root, "", "scoreRequiredForReward", ref data.scoreRequiredForReward, min: 1);
        return ok ? data : null;
    }

    private static Dictionary<string, DifficultyPreset>? ReadPresets(JsonElement root, ContentReader reader)
    {
        var presets = new Dictionary<string, DifficultyPreset>(StringComparer.Ordinal);
        if (!reader.ExpectObject(root, "")) return presets;
        reader.CheckKnownFields(root, "", "presets");
        if (!reader.TryArray(root, "", "presets", out var array, required: true)) return presets;
        // The list passed here is thrown away; the presets are gathered by TryAdd inside the
        // callback. On a repeated name TryAdd fails, the first preset stays and the later one is
        // reported.
        reader.ReadRecords(array, "presets", "preset", new List<DifficultyPreset>(), (item, path) =>
        {
            var preset = ReadPreset(item, path, reader);
            if (preset == null || presets.TryAdd(preset.name, preset)) return preset;
            reader.Error(ContentReader.Join(path, "name"), $"\"{preset.name}\" is already used by another preset.");
            return null;
        });
        return presets;
    }

    private static DifficultyPreset? ReadPreset(JsonElement item, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(item, path)) return null;
        reader.CheckKnownFields(item, path, "name", "dockSpawnSettings");
        var preset = new DifficultyPreset();
        // The single | checks both fields even if the first fails, so a preset lacking both gets
        // both problems reported.
        if (!reader.TryString(item, path, "name", ref preset.name, required: true) | !reader.TryArray(item, path, "dockSpawnSettings", out var entries, required: true)) return null;
        var list = new List<DockSpawnSettings>();
        var index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            var entryPath = ContentReader.Index(ContentReader.Join(path, "dockSpawnSettings"), index++);
            // One bad entry rejects the whole preset, not just that entry, and the entries after
            // it are not checked.
            if (!reader.ExpectObject(entry, entryPath)) return null;
            reader.CheckKnownFields(entry, entryPath, "targetScore", "perfectPlacementChance");
            var settings = new DockSpawnSettings();
            if (!reader.TryInt(entry, entryPath, "targetScore", ref settings.targetScore, min: 0)
                | !reader.TryFloat(entry, entryPath, "perfectPlacementChance", ref settings.perfectPlacementChance, 0f, 1f))
            {
                return null;
            }
            list.Add(settings);
        }
        preset.dockSpawnSettings = list.ToArray();
        return preset;
    }

    private static List<CollectableData>? ReadCollectables(JsonElement root, ContentReader reader, Func<string, AudioClip?> sounds)
    {
        var list = new List<CollectableData>();
        if (!reader.ExpectObject(root, "")) return list;
        reader.CheckKnownFields(root, "", "collectables");
        if (!reader.TryArray(root, "", "collectables", out var array, required: true)) return list;
        reader.ReadRecords(array, "collectables", "collectable", list, (item, path) =>
        {
            var data = ReadCollectable(item, path, reader, sounds);
            // The duplicate test looks in the list being filled, so it relies on ReadRecords
            // adding each accepted record before it parses the next.
            if (data == null || !list.Exists(c => c.id == data.id)) return data;
            reader.Error(ContentReader.Join(path, "id"), $"\"{data.id}\" is already used by another collectable.");
            return null;
        });
        return list;
    }

    private static CollectableData? ReadCollectable(JsonElement item, string path, ContentReader reader, Func<string, AudioClip?> sounds)
    {
        if (!reader.ExpectObject(item, path)) return null;
        reader.CheckKnownFields(item, path, "id", "icon", "iconColor", "pickAudioClip");
        var data = new CollectableData();
        var icon = string.Empty;
        var color = Color.White;
        var clip = string.Empty;
        // Color and clip keep the values set above, white and empty, unless the reader replaces
        // them.
        if (!reader.TryString(item, path, "id", ref data.id, required: true) | !reader.TryString(item, path, "icon", ref icon, required: true)
            | !reader.TryColor(item, path, "iconColor", ref color) | !reader.TryString(item, path, "pickAudioClip", ref clip))
        {
            return null;
        }
        if (data.id.Length == 0)
        {
            reader.Error(ContentReader.Join(path, "id"), "must not be empty.");
            return null;
        }
        data.icon = CollectableIconFactory.Create(icon, color);
        if (data.icon == null)
        {
            reader.Error(ContentReader.Join(path, "icon"), $"\"{icon}\" is not a known icon ({string.Join(", ", CollectableIconFactory.Shapes)}).");
            return null;
        }
        // An unknown sound is reported but the collectable is kept, whereas an unknown icon above
        // rejects it. An empty name skips the lookup.
        if (clip.Length > 0)
        {
            data.pickAudioClip = sounds(clip);
            if (data.pickAudioClip == null) reader.Error(ContentReader.Join(path, "pickAudioClip"), $"names the sound \"{clip}\", which is not known; the piece is silent.");
        }
        return data;
    }

    private static BoardSettings? ReadBoard(JsonElement root, ContentReader reader)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "position", "maxAreaSize", "borderOffset", "previewBlocks");
        var board = new BoardSettings();
        var ok = reader.TryVector2(root, "", "position", ref board.position)
            & reader.TryVector2(root, "", "maxAreaSize", ref board.maxAreaSize, min: 0.5f)
            & reader.TryVector2(root, "", "borderOffset", ref board.borderOffset, min: 0f);
        if (!ok) return null;
        // The vectors read so far are kept even when the blocks are unusable. The ValueKind test
        // keeps anything but a real array, such as a default element of kind Undefined, away from
        // ReadRecords.
        if (!reader.TryArray(root, "", "previewBlocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array) return board;
        var list = new List<PreloadLevelData>();
        reader.ReadRecords(blocks, "previewBlocks", "block", list, (item, path) => LevelReader.ReadPreloadBlock(reader, item, path, new PreloadLevelData()));
        board.previewBlocks = list.ToArray();
        return board;
    }

    private static void CheckAdventureCatalogue(List<LevelFigure> figures, List<AdventureModeLevelData> levels, List<ContentMessage> messages)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var index = i;
            // The level's zero-based index is compared with minimumLevel: at index 3, figures with
            // minimumLevel 0 to 3 qualify. The size is compared as authored, without turning the
            // figure. A level that fails is only reported; it stays in the list.
            if (figures.Exists(f => f.minimumScore <= 0 && f.minimumLevel <= index && f.size.X <= level.size.X && f.size.Y <= level.size.Y)) continue;
            messages.Add(new ContentMessage(LogLevel.Error, ADVENTURE_LEVELS_FILE, ContentReader.Index("levels", i), "no figure of the catalogue can be dealt from the start of this level."));
        }
    }

    /// <summary>Every level needs a figure the dealer can always fall back on: one from score 0, level 0, that fits its board.</summary>
    private static void CheckCatalogue(List<LevelFigure> figures, LevelData classic, List<ContentMessage> messages)
    {
        var usable = figures.Exists(f => f.minimumScore <= 0 && f.minimumLevel <= 0 && f.size.X <= classic.size.X && f.size.Y <= classic.size.Y);
        if (usable) return;
        messages.Add(new ContentMessage(LogLevel.Error, FIGURES_FILE, "figures", "no figure can be dealt from the start of a classic game; a single block is added."));
        figures.Insert(0, new LevelFigure { name = "single", size = Vector2Int.One, points = new[] { new PointData(true) }, activePoints = 1 });
    }
}

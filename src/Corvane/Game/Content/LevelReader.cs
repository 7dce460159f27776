/*
 * Turns parsed JSON into level data for the classic mode and the adventure mode. ReadClassic and
 * ReadAdventureLevel both pass through ReadCommon for the shared fields; adventure levels then add
 * requirements and pre-placed blocks. Problems are reported to the ContentReader given to the
 * constructor, and a refused level comes back as null. Presets and collectable ids must be loaded
 * before this class is built, because names in the file are checked against them. ReadPreloadBlock
 * is static and generic, so it can fill other PreloadLevelData records without a LevelReader.
 */
using System.Text.Json;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Content;

/// <summary>Reads the classic level and the adventure levels, resolving presets, collectable kinds and animations by name.</summary>
public sealed class LevelReader
{
    /// <summary>The largest board side content may ask for.</summary>
    public const int MAX_BOARD_SIDE = 16;

    /// <summary>
    /// Fields that ReadCommon reads, for both kinds of level. A field added there must be listed
    /// here too, since CheckKnownFields is given this list.
    /// </summary>
    private static readonly string[] levelFields =
    {
        "name", "size", "useRandomColorsForDockFigures", "dockFiguresColors", "difficultyPreset", "completeReward", "customSpawnAnimation",
    };

    /// <summary>
    /// Fields only adventure levels may carry; ReadAdventureLevel joins them to levelFields. The
    /// classic level is checked against levelFields alone.
    /// </summary>
    private static readonly string[] adventureFields =
    {
        "useInRandomizer", "requirementType", "requirementScore", "requirementCollectables", "collectableBlocksPercent",
        "collectableSpawnChance", "preloadLevelData",
    };

    private readonly ContentReader reader;
    private readonly IReadOnlyDictionary<string, DifficultyPreset> presets;
    private readonly IReadOnlyCollection<string> collectableIds;

    public LevelReader(ContentReader reader, IReadOnlyDictionary<string, DifficultyPreset> presets, IReadOnlyCollection<string> collectableIds)
    {
        this.reader = reader;
        this.presets = presets;
        this.collectableIds = collectableIds;
    }

    public InfiniteModeLevelData? ReadClassic(JsonElement root)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", levelFields);
        // The name is set before ReadCommon, so a "name" in the file replaces it and a file
        // without one keeps it.
        var level = new InfiniteModeLevelData { name = "classic" };
        if (!ReadCommon(root, "", level))
        {
            reader.Error("", "the classic level is not usable.");
            return null;
        }
        return level;
    }

    /// <summary>
    /// Gives an empty list, not null, when the root or its "levels" array is unusable. ReadRecords
    /// runs ReadAdventureLevel on the entries and fills the list.
    /// </summary>
    public List<AdventureModeLevelData> ReadAdventure(JsonElement root)
    {
        var levels = new List<AdventureModeLevelData>();
        if (!reader.ExpectObject(root, "")) return levels;
        reader.CheckKnownFields(root, "", "levels");
        if (!reader.TryArray(root, "", "levels", out var array, required: true)) return levels;
        reader.ReadRecords(array, "levels", "level", levels, ReadAdventureLevel);
        return levels;
    }

    private AdventureModeLevelData? ReadAdventureLevel(JsonElement element, string path)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, [.. levelFields, .. adventureFields]);
        var level = new AdventureModeLevelData();
        // The single & evaluates each operand even after a failure, so one run reports the faults
        // of several fields. Operands run left to right, and ReadCommon has to stay ahead of
        // ReadPreload, which compares block positions with level.size.
        var ok = ReadCommon(element, path, level)
            & reader.TryBool(element, path, "useInRandomizer", ref level.useInRandomizer)
            & reader.TryEnum(element, path, "requirementType", ref level.requirementType)
            & reader.TryInt(element, path, "requirementScore", ref level.requirementScore, min: 0)
            & reader.TryFloat(element, path, "collectableBlocksPercent", ref level.collectableBlocksPercent, 0f, 1f)
            & reader.TryFloat(element, path, "collectableSpawnChance", ref level.collectableSpawnChance, 0f, 1f)
            & ReadRequirements(element, path, level)
            & ReadPreload(element, path, level);
        if (!ok) return null;

        // TryInt accepts a score of 0, so the stricter rule waits until the type is known: a Score
        // level with target 0 is refused, one with target 1 passes, and other types may keep the
        // 0.
        if (level.requirementType == LevelRequirementType.Score && level.requirementScore <= 0)
        {
            reader.Error(ContentReader.Join(path, "requirementScore"), "a Score level needs a target above 0.");
            return null;
        }
        if (level.requirementType == LevelRequirementType.Collectables && level.requirementCollectables.Length == 0)
        {
            reader.Error(ContentReader.Join(path, "requirementCollectables"), "a Collectables level needs at least one requirement.");
            return null;
        }
        return level;
    }

    /// <summary>
    /// Reads the shared fields into the level it is given and returns false if the level must be
    /// dropped. The level may be partly filled by then, so callers discard it.
    /// </summary>
    private bool ReadCommon(JsonElement element, string path, LevelData level)
    {
        var presetName = string.Empty;
        var animationName = string.Empty;
        var ok = reader.TryString(element, path, "name", ref level.name)
            & reader.TryVector2Int(element, path, "size", ref level.size, min: 1)
            & reader.TryBool(element, path, "useRandomColorsForDockFigures", ref level.useRandomColorsForDockFigures)
            & ReadColors(element, path, level)
            & reader.TryString(element, path, "difficultyPreset", ref presetName)
            & reader.TryString(element, path, "customSpawnAnimation", ref animationName)
            & ReadReward(element, path, level);
        if (!ok) return false;

        // TryVector2Int was given only a lower bound, so the upper one is checked here: 16 x 16
        // passes, 17 x 8 is refused.
        if (level.size.X > MAX_BOARD_SIDE || level.size.Y > MAX_BOARD_SIDE)
        {
            reader.Error(ContentReader.Join(path, "size"), $"a board side may be at most {MAX_BOARD_SIDE}, was {level.size}.");
            return false;
        }
        // An empty colour list is accepted only while random colours are on, because with them off
        // the list is the one source of dock colours.
        if (!level.useRandomColorsForDockFigures && level.dockFiguresColors.Length == 0)
        {
            reader.Error(ContentReader.Join(path, "dockFiguresColors"), "needs at least one colour when useRandomColorsForDockFigures is false.");
            return false;
        }
        // A level that names no preset skips the lookup and keeps the difficultyPreset it was
        // created with. An unknown name refuses the level instead of falling back.
        if (presetName.Length > 0)
        {
            if (!presets.TryGetValue(presetName, out var preset))
            {
                reader.Error(ContentReader.Join(path, "difficultyPreset"), $"names the preset \"{presetName}\", which presets.json does not define.");
                return false;
            }
            level.difficultyPreset = preset;
        }
        if (animationName.Length > 0)
        {
            if (!LevelAnimationRegistry.TryCreate(animationName, out var animation))
            {
                reader.Error(ContentReader.Join(path, "customSpawnAnimation"), $"names the animation \"{animationName}\", which is not known.");
                return false;
            }
            level.customSpawnAnimation = animation;
        }
        return true;
    }

    /// <summary>
    /// Goes on after a bad colour, so each bad entry gets its own error; the false result then
    /// makes ReadCommon drop the level along with the shortened list.
    /// </summary>
    private bool ReadColors(JsonElement element, string path, LevelData level)
    {
        if (!reader.TryArray(element, path, "dockFiguresColors", out var array)) return false;
        // TryArray also succeeds when the optional field is absent, and then gives no array. The
        // level keeps the colours it was created with.
        if (array.ValueKind != JsonValueKind.Array) return true;
        var colors = new List<ElementSpriteType>();
        var index = 0;
        var ok = true;
        foreach (var item in array.EnumerateArray())
        {
            var color = ElementSpriteType.Red;
            if (reader.TryEnumValue(item, ContentReader.Index(ContentReader.Join(path, "dockFiguresColors"), index++), ref color)) colors.Add(color);
            else ok = false;
        }
        level.dockFiguresColors = colors.ToArray();
        return ok;
    }

    /// <summary>
    /// A level without "completeReward" is valid and keeps its initial reward. A written amount may
    /// be 0 but not negative.
    /// </summary>
    private bool ReadReward(JsonElement element, string path, LevelData level)
    {
        if (!element.TryGetProperty("completeReward", out var reward)) return true;
        var rewardPath = ContentReader.Join(path, "completeReward");
        if (!reader.ExpectObject(reward, rewardPath)) return false;
        reader.CheckKnownFields(reward, rewardPath, "currencyType", "amount");
        return reader.TryEnum(reward, rewardPath, "currencyType", ref level.completeReward.currencyType)
            & reader.TryInt(reward, rewardPath, "amount", ref level.completeReward.amount, min: 0);
    }

    /// <summary>
    /// Stops at the first bad entry, unlike ReadColors, and assigns the array only once the entire
    /// list is good.
    /// </summary>
    private bool ReadRequirements(JsonElement element, string path, AdventureModeLevelData level)
    {
        if (!reader.TryArray(element, path, "requirementCollectables", out var array)) return false;
        if (array.ValueKind != JsonValueKind.Array) return true;
        var list = new List<RequirementCollectableData>();
        // Ordinal comparison treats "Gem" and "gem" as two names, so only exact repeats are
        // caught.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            var itemPath = ContentReader.Index(ContentReader.Join(path, "requirementCollectables"), index++);
            if (!reader.ExpectObject(item, itemPath)) return false;
            reader.CheckKnownFields(item, itemPath, "collectableName", "amount");
            var name = string.Empty;
            var amount = 0;
            if (!reader.TryString(item, itemPath, "collectableName", ref name, required: true) | !reader.TryInt(item, itemPath, "amount", ref amount, min: 1)) return false;
            if (!CheckCollectable(name, ContentReader.Join(itemPath, "collectableName"))) return false;
            if (!seen.Add(name))
            {
                // Collections credit the first requirement of a name only, so a repeat could never be met.
                reader.Error(ContentReader.Join(itemPath, "collectableName"), $"\"{name}\" is already required by this level.");
                return false;
            }
            list.Add(new RequirementCollectableData(name, amount));
        }
        level.requirementCollectables = list.ToArray();
        return true;
    }

    /// <summary>
    /// Relies on level.size already being read by ReadCommon. If the size failed, this still runs,
    /// but the caller throws the level away.
    /// </summary>
    private bool ReadPreload(JsonElement element, string path, AdventureModeLevelData level)
    {
        if (!reader.TryArray(element, path, "preloadLevelData", out var array)) return false;
        if (array.ValueKind != JsonValueKind.Array) return true;
        var list = new List<AdventurePreloadLevelData>();
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            var itemPath = ContentReader.Index(ContentReader.Join(path, "preloadLevelData"), index++);
            var block = ReadPreloadBlock(reader, item, itemPath, new AdventurePreloadLevelData());
            if (block == null) return false;
            if (!reader.TryString(item, itemPath, "collectableName", ref block.collectableName)) return false;
            if (block.collectableName.Length > 0 && !CheckCollectable(block.collectableName, ContentReader.Join(itemPath, "collectableName"))) return false;
            // Negative coordinates were refused by ReadPreloadBlock, so only the far edges are
            // tested. On an 8 x 8 board 7 is the last valid index: (7, 7) is quiet, (8, 3) warns.
            // The block still goes into the list, so preloadLevelData can hold positions off the
            // board.
            if (block.position.X >= level.size.X || block.position.Y >= level.size.Y)
            {
                reader.Warning(ContentReader.Join(itemPath, "position"), $"{block.position} lies off the {level.size.X} x {level.size.Y} board; the block is not placed.");
            }
            list.Add(block);
        }
        level.preloadLevelData = list.ToArray();
        return true;
    }

    /// <summary>Reads one pre-placed block's position and colour into the given record; null when a field is wrong.</summary>
    public static T? ReadPreloadBlock<T>(ContentReader reader, JsonElement item, string itemPath, T block) where T : PreloadLevelData
    {
        if (!reader.ExpectObject(item, itemPath)) return null;
        // "collectableName" is listed though not read here, because ReadPreload reads it from the
        // same object afterwards.
        reader.CheckKnownFields(item, itemPath, "position", "useRandomSprite", "spriteType", "collectableName");
        // Presence is tested by hand because TryVector2Int succeeds on an absent field and would
        // leave the block at its initial position.
        if (!item.TryGetProperty("position", out _))
        {
            reader.Error(ContentReader.Join(itemPath, "position"), "required field is missing.");
            return null;
        }
        var ok = reader.TryVector2Int(item, itemPath, "position", ref block.position, min: 0)
            & reader.TryBool(item, itemPath, "useRandomSprite", ref block.useRandomSprite)
            & reader.TryEnum(item, itemPath, "spriteType", ref block.spriteType);
        return ok ? block : null;
    }

    /// <summary>
    /// Reports the unknown name itself, so callers only have to return false.
    /// </summary>
    private bool CheckCollectable(string name, string path)
    {
        if (collectableIds.Contains(name)) return true;
        reader.Error(path, $"names the collectable \"{name}\", which collectables.json does not define.");
        return false;
    }
}

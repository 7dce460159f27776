/*
 * Turns a finished or interrupted game record into indented UTF-8 JSON and back. Write emits each
 * field in a fixed layout, and ReadFile adds the file checks and the path to messages before
 * handing the bytes to Read. Read goes from coarse to fine: size, encoding, JSON syntax, format
 * name, version, fields, rules between fields, then the event list in order. The small typed
 * getters at the end throw on the first problem, so a caller gets either a complete record or an
 * exception. The only shared state is the read-only parser options and the field-name tables,
 * which must stay in step with both directions.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;

namespace Corvane.Game.Replays;

/// <summary>
/// Writes a <see cref="GameRecord"/> as a small JSON file and reads one back strictly: the format name and version
/// must match, every field must be present with its kind and range, and nothing unknown may appear, so a damaged or
/// foreign file is refused with a message naming the field rather than half-read. A record of the older layout, which
/// lacks what the game started from, is refused as such.
/// </summary>
public static class GameRecordJson
{
    /// <summary>The largest replay file read; a game of hours stays far below it.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    /// <summary>
    /// Checked against the array's length before any event is built, so an oversized list is
    /// refused without filling the record.
    /// </summary>
    public const int MAX_EVENTS = 100_000;

    /// <summary>Why a record of an older layout is refused (it lacks the coins, lives, skin and progress its moves depend on).</summary>
    public const string OLDER_VERSION_MESSAGE = "it was recorded by an older version of the game (record format {0}), without the coins, lives, skin and progress the game started from, so it cannot be replayed";

    /// <summary>
    /// Duplicate names are refused by the parser because OnlyFields would accept a repeated known
    /// name and TryGetProperty would return just one of the values. The deepest valid nesting is
    /// four levels (record, snapshot, dock array, figure), so a depth of 8 leaves room while
    /// stopping absurd nesting early.
    /// </summary>
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 8,
    };

    /// <summary>
    /// The names allowed at the top level. A new field has to be added here, in Write and in Read
    /// together: without this entry Read refuses the files that Write makes. Changing the set also
    /// changes the layout, which is what GameRecord.FORMAT_VERSION tells apart.
    /// </summary>
    private static readonly string[] rootFields =
    {
        "format", "formatVersion", "contentVersion", "mode", "levelIndex", "seed", "randomState", "continued",
        "startedAtUtc", "startState", "start", "events", "outcome", "endTime", "end",
    };

    /// <summary>
    /// Used for both "start" and "end", which share one layout.
    /// </summary>
    private static readonly string[] snapshotFields = { "width", "height", "cells", "dock", "score", "comboCounter", "linesCollected", "resetCounter" };
    private static readonly string[] figureFields = { "isActive", "width", "height", "shape", "color", "name" };
    private static readonly string[] startStateFields = { "coins", "lives", "infiniteLives", "skin", "maxReachedLevel", "highScore" };
    /// <summary>
    /// Each event type has its own table, so a field of another type, such as "coins" on a
    /// placement, is refused rather than ignored.
    /// </summary>
    private static readonly string[] placeFields = { "type", "time", "slot", "x", "y" };
    private static readonly string[] offerFields = { "type", "time" };
    private static readonly string[] reviveFields = { "type", "time", "accepted", "timedOut" };
    private static readonly string[] storeOpenedFields = { "type", "time" };
    private static readonly string[] storeClosedFields = { "type", "time", "coins" };

    /// <summary>
    /// Builds the whole file in memory and returns its bytes. It does not check ranges; the limits
    /// are enforced on reading, so a record must already keep them to be readable again.
    /// </summary>
    public static byte[] Write(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var stream = new MemoryStream();
        // This inner using has to end before the stream is copied: disposing the writer flushes
        // its buffered output, and ToArray would otherwise miss the tail of the JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", GameRecord.FORMAT);
            w.WriteNumber("formatVersion", GameRecord.FORMAT_VERSION);
            w.WriteString("contentVersion", record.ContentVersion);
            // Every mode other than Adventure is written as "classic", so a further mode needs its
            // own name here and in Read's switch.
            w.WriteString("mode", record.Mode == GameMode.Adventure ? "adventure" : "classic");
            w.WriteNumber("levelIndex", record.LevelIndex);
            // A missing seed is written as an explicit null, since NullableInt refuses a record
            // that lacks the field altogether.
            if (record.Seed is { } seed) w.WriteNumber("seed", seed);
            else w.WriteNull("seed");
            // Written as text because many JSON tools hold numbers as doubles, which can't carry
            // all 64 bits exactly. The padding matters: 255 becomes "00000000000000ff", and Hex
            // accepts exactly 16 digits.
            w.WriteString("randomState", record.RandomState.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteBoolean("continued", record.Continued);
            // The "O" form keeps the full tick precision and the kind of the date, and Date parses
            // exactly this form.
            w.WriteString("startedAtUtc", record.StartedAtUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WritePropertyName("startState");
            WriteStartState(w, record.StartState);
            w.WritePropertyName("start");
            WriteSnapshot(w, record.Start);
            w.WriteStartArray("events");
            foreach (var e in record.Events)
            {
                w.WriteStartObject();
                w.WriteString("type", TypeName(e.Kind));
                // Four decimals keep the file short, for example 12.34567 becomes 12.3457. The end
                // time is rounded the same way, and rounding never swaps two values, so steps that
                // were in order and not after the end still pass Read's time checks.
                w.WriteNumber("time", Math.Round(e.Time, 4));
                // An offered revive and an opened store carry nothing beyond type and time, so
                // they have no case here.
                switch (e.Kind)
                {
                    case ReplayEventKind.Place:
                        w.WriteNumber("slot", e.Slot);
                        w.WriteNumber("x", e.X);
                        w.WriteNumber("y", e.Y);
                        break;
                    case ReplayEventKind.Revive:
                        w.WriteBoolean("accepted", e.Accepted);
                        w.WriteBoolean("timedOut", e.TimedOut);
                        break;
                    case ReplayEventKind.StoreClosed:
                        w.WriteNumber("coins", e.Coins);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The enum member's own name, lower-cased, is the stored word. Renaming a
            // ReplayOutcome member therefore changes the file format and breaks the match with
            // Read's switch.
            w.WriteString("outcome", record.Outcome.ToString().ToLowerInvariant());
            w.WriteNumber("endTime", Math.Round(record.EndTime, 4));
            w.WritePropertyName("end");
            WriteSnapshot(w, record.End);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> naming the file and the problem.</summary>
    public static GameRecord ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        // The length is looked at before the read, so a huge file is turned away without being
        // loaded into memory.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"The replay file '{path}' does not exist.");
            if (info.Length > MAX_BYTES) throw new ReplayFormatException($"The replay file '{path}' is not a replay: it is {info.Length} bytes, more than {MAX_BYTES}.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"The replay file '{path}' could not be read: {e.Message}", e);
        }
        // Read knows nothing of files, so its message is wrapped with the path here, giving for
        // instance "... is not usable: start.cells has 63 entries, not 64". The first exception is
        // kept as the inner one.
        try
        {
            return Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"The replay file '{path}' is not usable: {e.Message}", e);
        }
    }

    /// <summary>Reads a record from its bytes; throws <see cref="ReplayFormatException"/> on anything but a whole, valid record.</summary>
    public static GameRecord Read(ReadOnlySpan<byte> bytes)
    {
        // Repeated here because callers may pass bytes that never went through ReadFile.
        if (bytes.Length > MAX_BYTES) throw new ReplayFormatException($"it is {bytes.Length} bytes, more than {MAX_BYTES}");
        string text;
        try
        {
            // The strict decoder throws on broken bytes. The default one would put replacement
            // characters in their place and let damaged text go on to the parser.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ReplayFormatException("it is not UTF-8 text", e);
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, options);
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"it is not valid JSON ({e.Message})", e);
        }
        // The elements below read from the document's memory and are valid only until it is
        // disposed, so everything the record keeps is copied out as numbers, strings and new
        // arrays inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("the top level is not an object");
            // The kind is tested before GetString, which throws its own exception type on a value
            // that is neither a string nor null.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != GameRecord.FORMAT)
            {
                throw new ReplayFormatException($"it is not a replay (no \"format\": \"{GameRecord.FORMAT}\")");
            }
            // The version is judged before the field names. Otherwise an older record would fail
            // with a message about some missing field instead of the refusal that explains its
            // age.
            var version = Int(root, "formatVersion", 1, int.MaxValue);
            if (version < GameRecord.FORMAT_VERSION) throw new ReplayFormatException(string.Format(CultureInfo.InvariantCulture, OLDER_VERSION_MESSAGE, version), ReplayRefusal.OlderVersion);
            if (version != GameRecord.FORMAT_VERSION) throw new ReplayFormatException($"it has format version {version}; this build reads version {GameRecord.FORMAT_VERSION}");
            OnlyFields(root, rootFields, "the record");

            // Initialisers run in the order written, so with several bad fields the message names
            // the first one in this order, not the first in the file.
            var record = new GameRecord
            {
                ContentVersion = String(root, "contentVersion"),
                Mode = String(root, "mode") switch
                {
                    "classic" => GameMode.Classic,
                    "adventure" => GameMode.Adventure,
                    var other => throw new ReplayFormatException($"\"mode\" is '{other}', not classic or adventure"),
                },
                LevelIndex = Int(root, "levelIndex", 0, 100_000),
                Seed = NullableInt(root, "seed"),
                RandomState = Hex(root, "randomState"),
                Continued = Bool(root, "continued"),
                StartedAtUtc = Date(root, "startedAtUtc"),
                StartState = StartState(Field(root, "startState", JsonValueKind.Object)),
                Start = Snapshot(Field(root, "start", JsonValueKind.Object), "start"),
                Outcome = String(root, "outcome") switch
                {
                    "interrupted" => ReplayOutcome.Interrupted,
                    "failed" => ReplayOutcome.Failed,
                    "completed" => ReplayOutcome.Completed,
                    var other => throw new ReplayFormatException($"\"outcome\" is '{other}', not interrupted, failed or completed"),
                },
                EndTime = Time(root, "endTime", "the record"),
                End = Snapshot(Field(root, "end", JsonValueKind.Object), "end"),
            };
            // A SHA-256 has 32 bytes, hence 64 hex digits. Only the form is checked here, not
            // whether the version matches the running content.
            if (record.ContentVersion.Length != 64 || !IsLowerHex(record.ContentVersion)) throw new ReplayFormatException("\"contentVersion\" is not a SHA-256 in hex");
            if (record.Mode == GameMode.Classic && record.LevelIndex != 0) throw new ReplayFormatException("\"levelIndex\" must be 0 in a classic game");
            if (record.Continued && record.Mode != GameMode.Classic) throw new ReplayFormatException("only a classic game can be continued");
            // Placements are range-checked against the start board alone, which relies on both
            // snapshots having one size.
            if (record.End.width != record.Start.width || record.End.height != record.Start.height) throw new ReplayFormatException("\"end\" has another board size than \"start\"");

            var events = Field(root, "events", JsonValueKind.Array);
            if (events.GetArrayLength() > MAX_EVENTS) throw new ReplayFormatException($"\"events\" has more than {MAX_EVENTS} entries");
            var index = 0;
            var last = 0f;
            // These two flags follow the revive dialogue through the list. A valid run is
            // reviveOffered, storeOpened, storeClosed, revive: the offer stays open during the
            // store visit and only the answer ends it.
            var storeOpen = false;
            var offerOpen = false;
            foreach (var item in events.EnumerateArray())
            {
                var where = $"events[{index}]";
                if (item.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"{where} is not an object");
                var type = String(item, "type", where);
                var time = Time(item, "time", where);
                // Equal times are allowed, so several steps may share one moment.
                if (time < last) throw new ReplayFormatException($"{where} has the time {time}, before the step ahead of it");
                if (time > record.EndTime) throw new ReplayFormatException($"{where} has the time {time}, after the end");
                last = time;
                // While the store is open only "storeClosed" may follow, and otherwise
                // "storeClosed" may not appear. Comparing the two booleans covers both mistakes,
                // and the flag then picks the message.
                if (storeOpen != (type == "storeClosed")) throw new ReplayFormatException(storeOpen ? $"{where} comes while the store is open" : $"{where} closes a store that was not opened");
                // The same pattern for the offer: with it open, only an answer or a store step may
                // come, and without it none of them may. A placement straight after
                // "reviveOffered" is refused here. So is an unknown type during an offer, which
                // means the default case below sees unknown types only outside one.
                if (offerOpen != (type is "revive" or "storeOpened" or "storeClosed")) throw new ReplayFormatException(offerOpen ? $"{where} comes while the revive offer waits for its answer" : $"{where} answers no revive offer");
                switch (type)
                {
                    case "place":
                        OnlyFields(item, placeFields, where);
                        // On a board 8 cells wide, x runs from 0 to 7. The slot range matches the
                        // 16 dock slots that Snapshot allows at most. Whether the figure fits the
                        // board at that moment is not tested here.
                        record.Events.Add(ReplayEvent.Place(time, Int(item, "slot", 0, 15, where), Int(item, "x", 0, record.Start.width - 1, where), Int(item, "y", 0, record.Start.height - 1, where)));
                        break;
                    case "reviveOffered":
                        OnlyFields(item, offerFields, where);
                        record.Events.Add(ReplayEvent.ReviveOffered(time));
                        offerOpen = true;
                        break;
                    case "revive":
                        OnlyFields(item, reviveFields, where);
                        offerOpen = false;
                        var accepted = Bool(item, "accepted", where);
                        var timedOut = Bool(item, "timedOut", where);
                        // Accepted, declined and timed out are the three possible answers; a
                        // time-out counts as not accepting, so both flags together contradict each
                        // other.
                        if (accepted && timedOut) throw new ReplayFormatException($"{where} is accepted and timed out at once");
                        record.Events.Add(ReplayEvent.Revive(time, accepted, timedOut));
                        break;
                    case "storeOpened":
                        OnlyFields(item, storeOpenedFields, where);
                        record.Events.Add(ReplayEvent.StoreOpened(time));
                        storeOpen = true;
                        break;
                    case "storeClosed":
                        OnlyFields(item, storeClosedFields, where);
                        record.Events.Add(ReplayEvent.StoreClosed(time, Int(item, "coins", 0, int.MaxValue, where)));
                        storeOpen = false;
                        break;
                    default:
                        throw new ReplayFormatException($"{where} has the type '{type}', not place, reviveOffered, revive, storeOpened or storeClosed");
                }
                index++;
            }
            return record;
        }
    }

    /// <summary>
    /// The last arm takes StoreClosed and any value not named above it. A new event kind needs its
    /// own arm here, its fields in Write, and a case with a field table in Read; without the arm it
    /// would be stored as a closed store.
    /// </summary>
    private static string TypeName(ReplayEventKind kind) => kind switch
    {
        ReplayEventKind.Place => "place",
        ReplayEventKind.ReviveOffered => "reviveOffered",
        ReplayEventKind.Revive => "revive",
        ReplayEventKind.StoreOpened => "storeOpened",
        _ => "storeClosed",
    };

    /// <summary>
    /// The order of the fields is free as far as reading goes, since StartState looks each one up
    /// by name.
    /// </summary>
    private static void WriteStartState(Utf8JsonWriter w, GameStartState s)
    {
        w.WriteStartObject();
        w.WriteNumber("coins", s.coins);
        w.WriteNumber("lives", s.lives);
        w.WriteBoolean("infiniteLives", s.infiniteLives);
        w.WriteString("skin", s.skin);
        w.WriteNumber("maxReachedLevel", s.maxReachedLevel);
        w.WriteNumber("highScore", s.highScore);
        w.WriteEndObject();
    }

    /// <summary>
    /// Expects an object, which the caller ensures through Field. The level limit of 100,000 is the
    /// same one "levelIndex" has.
    /// </summary>
    private static GameStartState StartState(JsonElement e)
    {
        const string where = "startState";
        OnlyFields(e, startStateFields, where);
        return new GameStartState
        {
            coins = Int(e, "coins", 0, int.MaxValue, where),
            lives = Int(e, "lives", 0, int.MaxValue, where),
            infiniteLives = Bool(e, "infiniteLives", where),
            skin = String(e, "skin", where),
            maxReachedLevel = Int(e, "maxReachedLevel", 0, 100_000, where),
            highScore = Int(e, "highScore", 0, int.MaxValue, where),
        };
    }

    /// <summary>
    /// Expects the number of cells to equal width times height, as Snapshot refuses anything else.
    /// A null shape or name would come out as JSON null, which Snapshot refuses too.
    /// </summary>
    private static void WriteSnapshot(Utf8JsonWriter w, BoardSnapshot s)
    {
        w.WriteStartObject();
        w.WriteNumber("width", s.width);
        w.WriteNumber("height", s.height);
        w.WriteStartArray("cells");
        foreach (var c in s.cells) w.WriteNumberValue(c);
        w.WriteEndArray();
        w.WriteStartArray("dock");
        // Inactive figures are written as well, so a figure's place in the array stays its slot
        // number, which is what placements refer to.
        foreach (var f in s.dock)
        {
            w.WriteStartObject();
            w.WriteBoolean("isActive", f.isActive);
            w.WriteNumber("width", f.width);
            w.WriteNumber("height", f.height);
            w.WriteString("shape", f.shape);
            w.WriteNumber("color", f.color);
            w.WriteString("name", f.name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("score", s.score);
        w.WriteNumber("comboCounter", s.comboCounter);
        w.WriteNumber("linesCollected", s.linesCollected);
        w.WriteNumber("resetCounter", s.resetCounter);
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads either snapshot; the name passed in goes into every message, as in
    /// "end.dock[2].color". Sizes are read first because the cell count depends on them.
    /// </summary>
    private static BoardSnapshot Snapshot(JsonElement e, string where)
    {
        OnlyFields(e, snapshotFields, where);
        var s = new BoardSnapshot
        {
            width = Int(e, "width", 1, BoardModel.MAX_SIDE, where),
            height = Int(e, "height", 1, BoardModel.MAX_SIDE, where),
            score = Int(e, "score", 0, int.MaxValue, where),
            comboCounter = Int(e, "comboCounter", 0, int.MaxValue, where),
            linesCollected = Int(e, "linesCollected", 0, int.MaxValue, where),
            resetCounter = Int(e, "resetCounter", int.MinValue, int.MaxValue, where),
        };
        var cells = Field(e, "cells", JsonValueKind.Array, where);
        // Both sides are already capped at BoardModel.MAX_SIDE, so the product stays small. An 8 x
        // 8 board needs exactly 64 entries.
        if (cells.GetArrayLength() != s.width * s.height) throw new ReplayFormatException($"{where}.cells has {cells.GetArrayLength()} entries, not {s.width * s.height}");
        s.cells = new int[s.width * s.height];
        var i = 0;
        foreach (var c in cells.EnumerateArray())
        {
            // A cell holds the colour plus 1, with 0 for empty, so 7 stands for colour 6. That is
            // why a dock figure's own colour, stored without the shift, runs from 0 to 6.
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var value) || value < 0 || value > 7) throw new ReplayFormatException($"{where}.cells[{i}] is not a colour from 0 to 7");
            s.cells[i++] = value;
        }
        var dock = Field(e, "dock", JsonValueKind.Array, where);
        if (dock.GetArrayLength() > 16) throw new ReplayFormatException($"{where}.dock has more than 16 slots");
        var figures = new SavedDockFigure[dock.GetArrayLength()];
        i = 0;
        foreach (var f in dock.EnumerateArray())
        {
            var at = $"{where}.dock[{i}]";
            if (f.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"{at} is not an object");
            OnlyFields(f, figureFields, at);
            var figure = new SavedDockFigure
            {
                isActive = Bool(f, "isActive", at),
                width = Int(f, "width", 0, BoardModel.MAX_SIDE, at),
                height = Int(f, "height", 0, BoardModel.MAX_SIDE, at),
                shape = String(f, "shape", at),
                color = Int(f, "color", 0, 6, at),
                name = String(f, "name", at),
            };
            // An active figure needs one character per cell and at least one X. Trim leaves an
            // empty string only if the text is made of X and dots alone: "XX.X" passes as 2 x 2,
            // "XaX." leaves "a" and is refused, and "...." has no block. Inactive slots skip this,
            // so they may have size 0 and any shape text.
            if (figure.isActive && (figure.width < 1 || figure.height < 1 || figure.shape.Length != figure.width * figure.height || figure.shape.Trim('X', '.').Length != 0 || !figure.shape.Contains('X')))
            {
                throw new ReplayFormatException($"{at} is not a figure of {figure.width} x {figure.height} cells of X and .");
            }
            figures[i++] = figure;
        }
        s.dock = figures;
        return s;
    }

    /// <summary>
    /// Finds only surplus names; a missing one is caught when its getter asks for it. Names are
    /// compared exactly, so "Coins" is unknown where "coins" is expected.
    /// </summary>
    private static void OnlyFields(JsonElement e, string[] known, string where)
    {
        foreach (var property in e.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0) throw new ReplayFormatException($"{where} has the unknown field \"{property.Name}\"");
        }
    }

    /// <summary>
    /// The element must be an object, because TryGetProperty throws InvalidOperationException on
    /// other kinds. Callers therefore check array items for that before coming here.
    /// </summary>
    private static JsonElement Field(JsonElement e, string name, JsonValueKind kind, string where = "the record")
    {
        if (!e.TryGetProperty(name, out var value)) throw new ReplayFormatException($"{where} has no \"{name}\"");
        if (value.ValueKind != kind) throw new ReplayFormatException($"{where}.{name} is {value.ValueKind}, not {kind}");
        return value;
    }

    private static string String(JsonElement e, string name, string where = "the record") => Field(e, name, JsonValueKind.String, where).GetString()!;

    /// <summary>
    /// JSON has separate kinds for true and false, so Field, which compares with a single kind,
    /// can't serve here.
    /// </summary>
    private static bool Bool(JsonElement e, string name, string where = "the record")
    {
        if (!e.TryGetProperty(name, out var value)) throw new ReplayFormatException($"{where} has no \"{name}\"");
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ReplayFormatException($"{where}.{name} is not true or false"),
        };
    }

    /// <summary>
    /// Both bounds are inclusive. TryGetInt32 returns false for fractions such as 1.5 and for
    /// numbers beyond 32 bits such as 3000000000, so these get the same message as a value out of
    /// range.
    /// </summary>
    private static int Int(JsonElement e, string name, int min, int max, string where = "the record")
    {
        var value = Field(e, name, JsonValueKind.Number, where);
        if (!value.TryGetInt32(out var number) || number < min || number > max) throw new ReplayFormatException($"{where}.{name} is not a whole number from {min} to {max}");
        return number;
    }

    /// <summary>
    /// Tells an explicit null, meaning no seed, from an absent field, which is an error. A number
    /// goes through Int with the full range, so negative seeds are accepted.
    /// </summary>
    private static int? NullableInt(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var value)) throw new ReplayFormatException($"the record has no \"{name}\"");
        if (value.ValueKind == JsonValueKind.Null) return null;
        return Int(e, name, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The range is tested as a double before narrowing to float. The finite test is needed because
    /// an enormous literal such as 1e400 can be parsed as infinity. The limit of 1e7 seconds is
    /// roughly 115 days.
    /// </summary>
    private static float Time(JsonElement e, string name, string where)
    {
        var value = Field(e, name, JsonValueKind.Number, where);
        if (!value.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 1e7) throw new ReplayFormatException($"{where}.{name} is not a time in seconds");
        return (float)seconds;
    }

    /// <summary>
    /// Sixteen hex digits are exactly 64 bits, so once the length and digits are checked the parse
    /// can't overflow or fail. Capitals are refused, which leaves each value a single spelling.
    /// </summary>
    private static ulong Hex(JsonElement e, string name)
    {
        var text = String(e, name);
        if (text.Length != 16 || !IsLowerHex(text)) throw new ReplayFormatException($"\"{name}\" is not 16 hex digits");
        return ulong.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// RoundtripKind keeps the kind given in the text, so a UTC date passes through unchanged and
    /// one with an offset is converted. A date without either mark is taken as local time by
    /// ToUniversalTime.
    /// </summary>
    private static DateTime Date(JsonElement e, string name)
    {
        var text = String(e, name);
        if (!DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) throw new ReplayFormatException($"\"{name}\" is not a date and time");
        return date.ToUniversalTime();
    }

    /// <summary>
    /// True for an empty string, so both callers test the length as well.
    /// </summary>
    private static bool IsLowerHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }
}

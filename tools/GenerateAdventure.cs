// Writes content/levels/adventure.json: the adventure's levels, growing in difficulty. Run from the repository root:
//   dotnet run tools/GenerateAdventure.cs
// The output is committed; the generator is seeded, so running it again gives the same file.
using System.Globalization;
using System.Text;

const int LevelCount = 60;
// All random choices draw from this one instance, so adding, removing or reordering a draw changes
// that level and the ones generated after it.
var random = new Random(20240601);
var colors = new[] { "Red", "Orange", "Yellow", "Green", "Cyan", "Blue", "Purple" };
var kinds = new[] { "gem", "star", "heart", "leaf" };
var levels = new List<string>();

for (var index = 0; index < LevelCount; index++)
{
    var number = index + 1;
    // Runs from 0 at level 1 to 1 at the last level. The cast avoids integer division, and
    // LevelCount must stay above 1 or the divisor is zero.
    var progress = index / (float)(LevelCount - 1);
    // Arms are tried in order: levels 15, 30, 45 and 60 are 10 wide, levels 21, 28, 35, 42, 49 and
    // 56 are 9 wide, the rest 8.
    var side = number switch
    {
        _ when number % 15 == 0 => 10,
        _ when number > 20 && number % 7 == 0 => 9,
        _ => 8,
    };
    var preset = number switch
    {
        <= 8 => "adventure_easy",
        <= 25 => "adventure_normal",
        <= 45 => "adventure_hard",
        _ => "adventure_expert",
    };
    // Every third level (from level 3) is a collection level; the rest have score targets.
    var collection = number >= 3 && number % 3 == 0;
    var board = new bool[side, side];
    var pattern = PickPattern(number);
    var density = 0.10f + 0.22f * progress;
    FillPattern(board, pattern, density, random);
    BreakFullLines(board, random);

    var palette = PickPalette(number, random);
    var blocks = new List<string>();
    // Collected row by row after full lines are broken, so no block is written for a cell that was
    // opened up. This order also fixes the order of the draws made in Block.
    var occupied = new List<(int X, int Y)>();
    for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
            if (board[x, y]) occupied.Add((x, y));

    var fields = new List<string>
    {
        $"\"name\": \"Level {number}\"",
        $"\"size\": [{side}, {side}]",
    };
    if (palette != null)
    {
        fields.Add("\"useRandomColorsForDockFigures\": false");
        fields.Add($"\"dockFiguresColors\": [{string.Join(", ", palette.Select(c => $"\"{c}\""))}]");
    }
    fields.Add($"\"difficultyPreset\": \"{preset}\"");
    // Integer division raises the reward by 5 every ten levels: 10 for levels 1 to 10, 35 for
    // levels 51 to 60.
    fields.Add($"\"completeReward\": {{\"currencyType\": \"Coins\", \"amount\": {10 + 5 * (index / 10)}}}");
    fields.Add($"\"useInRandomizer\": {(number >= 10 ? "true" : "false")}");

    var collectableCells = new HashSet<(int, int)>();
    if (collection)
    {
        var kindCount = number < 12 ? 1 : number < 30 ? 2 : 3;
        // Moves the starting kind on by one per collection level: level 3 starts at "star", level
        // 12 wraps round to "gem". With at most three of the four kinds in use, none repeats
        // within a level.
        var offset = (number / 3) % kinds.Length;
        var requirements = new List<string>();
        var required = new List<string>();
        for (var k = 0; k < kindCount; k++)
        {
            var kind = kinds[(offset + k) % kinds.Length];
            // Later kinds need slightly fewer pieces. At level 60 the first asks for 12 to 14 and
            // the third for 10 to 12.
            var amount = 3 + (int)MathF.Round(progress * 9f) + random.Next(0, 3) - k;
            requirements.Add($"{{\"collectableName\": \"{kind}\", \"amount\": {Math.Max(2, amount)}}}");
            required.Add(kind);
        }
        fields.Add("\"requirementType\": \"Collectables\"");
        fields.Add($"\"requirementCollectables\": [{string.Join(", ", requirements)}]");
        var share = 0.23f + 0.07f * (1f - progress);
        var chance = 0.75f - 0.25f * progress;
        fields.Add($"\"collectableBlocksPercent\": {F(share)}");
        fields.Add($"\"collectableSpawnChance\": {F(chance)}");
        // Some of the pre-placed blocks already hold pieces, so the first clears collect something.
        var pieces = Math.Min(occupied.Count, 1 + number / 8);
        // Sorting by random keys shuffles the cells, using one draw per occupied cell however many
        // are taken.
        foreach (var cell in occupied.OrderBy(_ => random.Next()).Take(pieces)) collectableCells.Add(cell);
        var pieceIndex = 0;
        foreach (var cell in occupied)
        {
            // The index advances only on chosen cells, so kinds alternate in board order: three
            // pieces of two kinds give first, second, first.
            var name = collectableCells.Contains(cell) ? required[pieceIndex++ % required.Count] : null;
            blocks.Add(Block(cell, palette, random, name));
        }
    }
    else
    {
        // Rounded to a multiple of 50 after the random bonus of 0 to 150: level 1 gets 300 to 450,
        // level 59 gets 5400 to 5550.
        var target = (int)(Math.Round((300 + 5200 * MathF.Pow(progress, 1.25f) + random.Next(0, 4) * 50) / 50.0) * 50);
        fields.Add("\"requirementType\": \"Score\"");
        fields.Add($"\"requirementScore\": {target}");
        foreach (var cell in occupied) blocks.Add(Block(cell, palette, random, null));
    }

    // Levels 1 and 2 use the "none" pattern, so they have no blocks and the key is left out.
    if (blocks.Count > 0)
    {
        fields.Add("\"preloadLevelData\": [\n        " + string.Join(",\n        ", blocks) + "\n      ]");
    }
    levels.Add("    {\n      " + string.Join(",\n      ", fields) + "\n    }");
}

var text = "{\n  \"levels\": [\n" + string.Join(",\n", levels) + "\n  ]\n}\n";
var output = Path.Combine("content", "levels", "adventure.json");
File.WriteAllText(output, text);
Console.WriteLine($"wrote {LevelCount} levels to {output}");

// The invariant culture keeps the decimal separator a point, as JSON requires, whatever the
// machine's locale.
static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

static string Block((int X, int Y) cell, string[]? palette, Random random, string? collectable)
{
    var sb = new StringBuilder();
    sb.Append($"{{\"position\": [{cell.X}, {cell.Y}]");
    // Only levels without a palette can get a random sprite, for about one block in three. With a
    // palette the check stops early and uses no draw.
    if (palette == null && random.Next(3) == 0) sb.Append(", \"useRandomSprite\": true");
    else
    {
        var colors = palette ?? new[] { "Red", "Orange", "Yellow", "Green", "Cyan", "Blue", "Purple" };
        sb.Append($", \"spriteType\": \"{colors[random.Next(colors.Length)]}\"");
    }
    if (collectable != null) sb.Append($", \"collectableName\": \"{collectable}\"");
    sb.Append('}');
    return sb.ToString();
}

static string PickPattern(int number)
{
    if (number <= 2) return "none";
    var patterns = new[] { "floor", "pillars", "scatter", "corners", "stairs", "frame", "cross", "checker" };
    // One more pattern opens up every six levels: two at level 3, all eight from level 36.
    var available = Math.Min(patterns.Length, 2 + number / 6);
    return patterns[(number * 7) % available];
}

static string[]? PickPalette(int number, Random random)
{
    // Levels 2, 6, 10 and so on get three colors. Null means no restriction: the dock fields are
    // omitted and Block picks from all seven.
    if (number % 4 != 2) return null;
    var all = new[] { "Red", "Orange", "Yellow", "Green", "Cyan", "Blue", "Purple" };
    // The second sort puts the picked colors back in list order, so Purple, Red, Green becomes
    // Red, Green, Purple.
    return all.OrderBy(_ => random.Next()).Take(3).OrderBy(c => Array.IndexOf(all, c)).ToArray();
}

static void FillPattern(bool[,] board, string pattern, float density, Random random)
{
    var n = board.GetLength(0);
    for (var y = 0; y < n; y++)
    {
        for (var x = 0; x < n; x++)
        {
            // Shape tests come before the random test, so cells outside the shape use no draw.
            // Density, 0.10 to 0.32, sets height or fill chance: "floor" grows from one row to
            // three.
            var filled = pattern switch
            {
                "floor" => y < 1 + (int)(density * 8) && random.NextDouble() < 0.8,
                "pillars" => (x == 1 || x == n - 2 || (n > 8 && x == n / 2)) && y < 2 + (int)(density * 10),
                "scatter" => random.NextDouble() < density,
                "corners" => (x < 2 || x >= n - 2) && (y < 2 || y >= n - 2) && random.NextDouble() < 0.85,
                "stairs" => x + y < 2 + (int)(density * 12) && random.NextDouble() < 0.9,
                "frame" => (x == 0 || y == 0 || x == n - 1 || y == n - 1) && random.NextDouble() < 0.35 + density,
                "cross" => (x == n / 2 || y == n / 2) && random.NextDouble() < 0.45 + density,
                "checker" => (x + y) % 2 == 0 && y < n / 2 && random.NextDouble() < 0.4 + density,
                _ => false,
            };
            board[x, y] = filled;
        }
    }
}

// A pre-filled row or column would be cleared by the first placement for free; keep at least one gap in each.
static void BreakFullLines(bool[,] board, Random random)
{
    var n = board.GetLength(0);
    for (var y = 0; y < n; y++)
    {
        var full = true;
        for (var x = 0; x < n; x++) full &= board[x, y];
        if (full) board[random.Next(n), y] = false;
    }
    // This pass only empties cells, so it cannot refill a row opened by the first one.
    for (var x = 0; x < n; x++)
    {
        var full = true;
        for (var y = 0; y < n; y++) full &= board[x, y];
        if (full) board[x, random.Next(n)] = false;
    }
}

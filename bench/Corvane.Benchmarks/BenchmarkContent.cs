using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;

namespace Corvane.Benchmarks;

/// <summary>The shipped content and a headless engine for the board benchmarks.</summary>
internal static class BenchmarkContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Both files must belong to the same ancestor, so a content folder copied beside the
            // binaries does not end the search without the solution file next to it.
            if (File.Exists(Path.Combine(candidate, ContentLoader.FIGURES_FILE)) && File.Exists(Path.Combine(dir.FullName, "Corvane.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Starts an engine and builds an empty board of the given size with the full catalogue and a dealer.</summary>
    public static (HeadlessHost Host, LevelRepresentation Board, FiguresHandler Dealer) CreateBoard(int side, DifficultyPreset? preset)
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        var content = GameInitModule.Load(Folder());
        RandomSource.Seed(1234);
        var level = new InfiniteModeLevelData { size = new Vector2Int(side, side), difficultyPreset = preset };
        var board = BoardPreview.Build(level, Array.Empty<PreloadLevelData>());
        var dealer = new FiguresHandler(content.GameData.levelDatabase.figures);
        dealer.OnLevelLoaded(0, board);
        return (host, board, dealer);
    }

    /// <summary>
    /// Loads the content and begins the session's round with no scene on an empty board of the given size with the full
    /// catalogue: the rules alone, as the dealer and a placement run them.
    /// </summary>
    public static Round CreateRound(int side, DifficultyPreset? preset)
    {
        Log.ConsoleEnabled = false;
        var content = GameInitModule.Load(Folder());
        RandomSource.Seed(1234);
        var round = LevelController.Round;
        round.SetUp(content.GameData.levelDatabase);
        round.Begin(new InfiniteModeLevelData { size = new Vector2Int(side, side), difficultyPreset = preset });
        return round;
    }

    /// <summary>Sets the board model's cells to the pattern.</summary>
    public static void Fill(BoardModel board, Func<int, int, bool> occupied)
    {
        for (var y = 0; y < board.Height; y++)
            for (var x = 0; x < board.Width; x++) board[x, y] = occupied(x, y);
    }

    /// <summary>Fills the board's cells where the pattern is true.</summary>
    public static void Fill(LevelRepresentation board, Func<int, int, bool> occupied)
    {
        // Calls the pattern once per cell, row by row, so a pattern that draws random numbers
        // gives the same board only while this order stays.
        for (var y = 0; y < board.Height; y++)
            for (var x = 0; x < board.Width; x++)
            {
                var cell = board.LevelMatrix[x, y];
                if (occupied(x, y)) cell.PlaceElement(null, null);
                else cell.Reset();
            }
    }
}

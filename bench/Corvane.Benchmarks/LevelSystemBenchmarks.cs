using BenchmarkDotNet.Attributes;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Benchmarks;

/// <summary>
/// Placing a corner that completes a row and a column on an 8 x 8 board (the refill of the 14 board cells the lines
/// need is included): through the play controller, which shows the outcome on the scene's cells, and on a round of its
/// own with no scene, the rules alone.
/// </summary>
[MemoryDiagnoser]
public class LevelSystemBenchmarks
{
    private HeadlessHost? host;
    private LevelRepresentation board = null!;
    private LevelFigure corner = null!;
    private Sprite? sprite;
    private Round rules = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, board, _) = BenchmarkContent.CreateBoard(8, null);
        corner = new LevelFigure
        {
            size = new Vector2Int(2, 2),
            points = new[] { new PointData(true), new PointData(true), new PointData(true), new PointData(false) },
            activePoints = 3,
        };
        sprite = LevelController.GetElementSprite(ElementSpriteType.Blue);
        rules = new Round();
        rules.SetUp(LevelController.LevelDatabase!);
        rules.Begin(new InfiniteModeLevelData { size = new Vector2Int(8, 8) });
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public bool PlaceElementClearingTwoLines()
    {
        var matrix = board.LevelMatrix;
        // Both loops start at 2, so six cells are filled in each line, 12 in all, and indexes 0
        // and 1 stay with the corner's three set points.
        for (var x = 2; x < 8; x++) matrix[x, 0].PlaceElement(sprite, null);
        for (var y = 2; y < 8; y++) matrix[0, y].PlaceElement(sprite, null);
        return LevelController.PlaceElement(sprite, ElementSpriteType.Blue, corner, new Vector2Int(0, 0));
    }

    [Benchmark]
    public PlacementOutcome? RoundPlaceClearingTwoLines()
    {
        var model = rules.Board!;
        for (var x = 2; x < 8; x++) model[x, 0] = true;
        for (var y = 2; y < 8; y++) model[0, y] = true;
        return rules.Place(corner, new Vector2Int(0, 0));
    }
}

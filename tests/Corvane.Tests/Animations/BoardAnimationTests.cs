/*
 * Checks the timing, painting and cancelling of the board's wave and instant animations against a
 * simulated clock. Each test builds a board, starts one animation through Play, advances the Host
 * by time or frames, and then inspects the cells. OnCompleted stores the elapsed game time in
 * completedAfter, which stays null until then and serves both as the completion signal and as the
 * measured duration. Expected durations are computed from 0.06 s of delay per cell of distance
 * plus the fade and hold times.
 */
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.SpawnAnimations;
using Corvane.Modules.Tweening;
using Corvane.Tests.LevelSystem;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Routines;
using Ludix.Timing;

namespace Corvane.Tests.Animations;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the tween engine and the game clock are reached through static members.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BoardAnimationTests : BoardTestBase
{
    private static readonly string[] emptyBoard = Enumerable.Repeat("........", 8).ToArray();

    // The farthest empty cell is (7, 7) and row 7 is not full, so the waves last as long as on an empty board.
    private static readonly string[] partialBoard =
    {
        "XX......",
        "X.......",
        "........",
        "...XX...",
        "...XX...",
        "........",
        "XX......",
        "XX......",
    };

    private static readonly string[] fullBoard = Enumerable.Repeat("XXXXXXXX", 8).ToArray();

    /// <summary>
    /// Delay of the diagonal wave at the farthest cell: (7, 7) lies sqrt(49 + 49) = 9.90 cells from
    /// (0, 0), so 0.06 * 9.90 = 0.594 s.
    /// </summary>
    private static readonly float diagonalReach = 0.06f * MathF.Sqrt(98f);

    private readonly AnimationRunner runner;
    private float? completedAfter;
    private float startedAt;

    public BoardAnimationTests()
    {
        // The reset comes first so that the tween engine is created anew and carries nothing over
        // from an earlier test.
        Tween.ResetForColdStart();
        Tween.Create(new GameObject("Initializer"), new TweenInitModule());
        runner = new GameObject("Runner").AddComponent<AnimationRunner>();
    }

    public override void Dispose()
    {
        Tween.ResetForColdStart();
        base.Dispose();
    }

    [Fact]
    public void DiagonalStart_OnAnEmptyBoard_TakesAbout2_55Seconds_AndLeavesTheCellsEmptyAndTransparent()
    {
        var board = CreateBoard(emptyBoard);
        var animation = new DiagonalWaveSpawnAnimation();

        Play(animation.PlayStartAnimation(board, OnCompleted));
        // The fade-in ends after 0.594 + 0.2 = 0.794 s and the hold lasts 1 s more, so at 1.2 s
        // every cell is painted and fully opaque.
        Host.Advance(1.2f);
        foreach (var cell in board.LevelMatrix)
        {
            Assert.False(cell.IsOccupied);
            Assert.True(cell.spriteRenderer.Enabled);
            Assert.Equal(1f, cell.spriteRenderer.Color.A);
            Assert.Contains(cell.spriteRenderer.Sprite, Skin.sprites.Select(s => s.sprite));
        }
        Assert.True(Host.RunUntil(() => completedAfter != null, 3f));

        // Wave in, 0.2 s fade, 1 s hold, wave out and 0.16 s fade: 2 * 0.594 + 1.36 = 2.548 s.
        var expected = 2 * diagonalReach + 0.2f + 1f + 0.16f;
        // Completion can only be noticed on a frame, hence up to two frames of lateness; the
        // millisecond absorbs float rounding.
        Assert.InRange(completedAfter!.Value, expected - 1e-3f, expected + 2 * Host.FrameTime + 1e-3f);
        Assert.All(board.LevelMatrix.Cast<LevelElementBehavior>(), cell =>
        {
            Assert.False(cell.IsOccupied);
            Assert.Equal(0f, cell.spriteRenderer.Color.A);
        });
        Assert.Null(animation.TweenCase);

        // The pictures left behind are not blocks: a figure goes onto them as onto any empty cell.
        var sprite = Skin.GetElementSprite(ElementSpriteType.Red);
        Assert.True(LevelController.PlaceElement(sprite, ElementSpriteType.Red, Figure("XX"), new Vector2Int(3, 3)));
        // The two-cell figure placed at (3, 3) also covers (4, 3). Checking that second cell shows
        // that the whole figure landed and that the colour left transparent by the animation was
        // restored.
        Assert.True(board.LevelMatrix[4, 3].IsOccupied);
        Assert.Equal(Color.White, board.LevelMatrix[4, 3].spriteRenderer.Color);
        Assert.Same(sprite, board.LevelMatrix[4, 3].spriteRenderer.Sprite);
    }

    /// <summary>0.4 s into the fade-in: cells whose fade ended are opaque, cells midway partly, cells not yet reached clear.</summary>
    [Theory]
    [InlineData(false, 0, 0, 1f)]
    [InlineData(false, 3, 4, 0.5f)]
    [InlineData(false, 4, 3, 0.5f)]
    [InlineData(false, 7, 7, 0f)]
    [InlineData(true, 3, 4, 0.8f)]
    [InlineData(true, 7, 2, 1f)]
    [InlineData(true, 0, 7, 0f)]
    public void TheFadeIn_ReachesEachCellAfterItsWaveDistance(bool vertical, int x, int y, float alpha)
    {
        var board = CreateBoard(emptyBoard);
        WaveSpawnAnimation animation = vertical ? new VerticelWaveSpawnAnimation() : new DiagonalWaveSpawnAnimation();

        Play(animation.PlayStartAnimation(board, OnCompleted));
        var fade = animation.TweenCase!;
        // Elements are ordered by wave distance; (1, 0) comes second in both animations, although
        // (0, 1) is equally far on the diagonal.
        Assert.Equal(new Vector2Int(0, 0), fade.Elements[0].Position);
        Assert.Equal(new Vector2Int(1, 0), fade.Elements[1].Position);
        Assert.Equal(vertical ? 0.06f * 7 + 0.2f : diagonalReach + 0.2f, fade.Duration, 1e-4f);
        // 24 frames make 0.4 s. Alpha is (0.4 - 0.06 * distance) / 0.2, clamped to 0..1. On the
        // diagonal, (3, 4) is 5 away: (0.4 - 0.3) / 0.2 = 0.5. Vertically only y counts: (0.4 -
        // 0.24) / 0.2 = 0.8.
        Host.RunFrames(24);

        Assert.Equal(alpha, board.LevelMatrix[x, y].spriteRenderer.Color.A, 0.01f);
    }

    /// <summary>Only empty cells are painted, in the level's colours; placed blocks keep their picture, and no cell changes occupancy.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void BlocksOnTheBoard_AreNeverRepainted_AndAFullBoardStillHoldsAndCompletes(bool full, bool lose)
    {
        // With random colours off, only these two can be painted, which makes the allowed sprites
        // below exact.
        var level = new InfiniteModeLevelData { useRandomColorsForDockFigures = false, dockFiguresColors = new[] { ElementSpriteType.Cyan, ElementSpriteType.Blue } };
        var rows = full ? fullBoard : partialBoard;
        var board = CreateBoard(level, emptyBoard);
        var placed = Skin.specialSprite;
        PlaceBlocks(board, rows, placed);
        WaveSpawnAnimation animation = lose ? new VerticelWaveSpawnAnimation() : new DiagonalWaveSpawnAnimation();

        Play(lose ? animation.PlayLoseAnimation(board, OnCompleted) : animation.PlayStartAnimation(board, OnCompleted));
        Assert.True(Host.RunUntil(() => completedAfter != null, 4f));
        // Half a second more, so that a tween still running after completion would show in the
        // cells.
        Host.RunFrames(30);

        // A full board has nothing to fade and only holds for 1 s. Losing has one wave, 0.42 + 0.2
        // + 1 = 1.62 s; starting has two, 2.548 s.
        var expected = full ? 1f : lose ? 0.06f * 7 + 0.2f + 1f : 2 * diagonalReach + 1.36f;
        Assert.InRange(completedAfter!.Value, expected - 1e-3f, expected + 2 * Host.FrameTime + 1e-3f);
        Assert.Equal(rows, Rows(board));
        var allowed = new[] { Skin.GetElementSprite(ElementSpriteType.Cyan), Skin.GetElementSprite(ElementSpriteType.Blue) };
        foreach (var cell in board.LevelMatrix)
        {
            if (cell.IsOccupied)
            {
                Assert.Same(placed, cell.spriteRenderer.Sprite);
                Assert.Equal(Color.White, cell.spriteRenderer.Color);
            }
            else
            {
                Assert.Contains(cell.spriteRenderer.Sprite, allowed);
                // The lose animation leaves its painted cells opaque, while the start animation
                // fades them out again.
                Assert.Equal(lose ? 1f : 0f, cell.spriteRenderer.Color.A);
            }
        }
    }

    [Fact]
    public void Clear_CancelsTheRunningFade()
    {
        var board = CreateBoard(emptyBoard);
        var animation = new DiagonalWaveSpawnAnimation();
        var routine = Play(animation.PlayStartAnimation(board, OnCompleted));
        // At 0.3 s the cells between about 1.7 and 5 away from the origin are partly faded, so the
        // frozen values include some strictly between 0 and 1.
        Host.Advance(0.3f);
        var fade = animation.TweenCase!;

        runner.StopRoutine(routine);
        animation.Clear();
        var frozen = board.LevelMatrix.Cast<LevelElementBehavior>().Select(c => c.spriteRenderer.Color.A).ToArray();
        // Longer than the whole 2.55 s animation, so a surviving fade or routine would change the
        // alphas or call OnCompleted.
        Host.Advance(3f);

        Assert.False(fade.IsActive);
        Assert.Null(animation.TweenCase);
        Assert.Contains(frozen, a => a > 0f && a < 1f);
        Assert.Equal(frozen, board.LevelMatrix.Cast<LevelElementBehavior>().Select(c => c.spriteRenderer.Color.A).ToArray());
        Assert.Null(completedAfter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instant_CompletesOneFrameLater_AndShowsNothing(bool lose)
    {
        var board = CreateBoard(partialBoard);
        var animation = new InstantSpawnAnimation();

        Play(lose ? animation.PlayLoseAnimation(board, OnCompleted) : animation.PlayStartAnimation(board, OnCompleted));
        Assert.Null(completedAfter);
        Host.RunFrames(1);

        Assert.NotNull(completedAfter);
        Assert.All(board.LevelMatrix.Cast<LevelElementBehavior>(), c => Assert.Equal(c.IsOccupied, c.spriteRenderer.Enabled));
    }

    private Routine Play(System.Collections.IEnumerator routine)
    {
        // Taken before the routine starts, so that its first step is already measured.
        // completedAfter is not cleared here, so a test can play only one animation.
        startedAt = Time.GameTime;
        return runner.StartRoutine(routine);
    }

    private void OnCompleted()
    {
        // Fails on a second completion.
        Assert.Null(completedAfter);
        completedAfter = Time.GameTime - startedAt;
    }

    private static void PlaceBlocks(LevelRepresentation board, string[] rows, Sprite? sprite)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < rows[r].Length; x++)
            {
                // The first text row is the top of the board: with 8 rows, r = 0 fills y = 7 and r
                // = 7 fills y = 0.
                if (rows[r][x] == 'X') board.LevelMatrix[x, rows.Length - 1 - r].PlaceElement(sprite, null);
            }
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the tests a component to start and stop routines
    /// on.
    /// </summary>
    private sealed class AnimationRunner : Component
    {
    }
}

/*
 * Builds the classic demo board in a headless host and checks its size, cells, sprites and place
 * in the view against the loaded content. Content is loaded first, then the board is built and run
 * for two frames before anything is asserted. The constructor mutes the console log, and Dispose
 * resets the game statics and unmutes it.
 */
using Corvane.Game;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Tests.Content;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

[Collection(EngineCollection.Name)]
public sealed class BoardPreviewTests : IDisposable
{
    public BoardPreviewTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        GameStatics.Reset();
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void ClassicDemo_BuildsTheBoardWithTheDemoBlocksInTheDefaultSkin()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var content = GameInitModule.Load(ContentTests.RepositoryContent());

        var board = BoardPreview.BuildClassicDemo();
        host.RunFrames(2);

        Assert.Same(board, LevelController.LevelRepresentation);
        Assert.Equal(new Vector2Int(8, 8), board.gridSize);
        Assert.NotNull(GameObject.Find(BoardPreview.AREA_OBJECT_NAME));
        Assert.Equal(64, board.LevelTransform.ChildCount);
        var occupied = board.LevelMatrix.Cast<LevelElementBehavior>().Where(c => c.IsOccupied).ToList();
        // Holds only if each preview block lands on its own cell; two blocks sharing a cell would
        // leave fewer occupied cells than entries.
        Assert.Equal(content.Board.previewBlocks.Length, occupied.Count);
        var skin = LevelSkinSelection.GetSelectedSkin();
        Assert.All(occupied, c => Assert.Contains(skin.sprites, s => s.sprite == c.spriteRenderer.Sprite));
        Assert.All(board.LevelMatrix.Cast<LevelElementBehavior>(), c => Assert.Same(content.Art.EmptyCell, c.backgroundSprite.Sprite));
        // The board sits inside the portrait view, 10.8 units wide.
        Assert.InRange(board.startPosition.X - board.elementSize.X / 2f, -5.4f, 0f);
        // startPosition is the centre of column 0, so 7.5 cells further right is the outer edge of
        // column 7.
        Assert.InRange(board.startPosition.X + board.elementSize.X * 7.5f, 0f, 5.4f);
    }
}

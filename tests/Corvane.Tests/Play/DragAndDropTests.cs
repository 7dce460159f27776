using Ludix;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class DragAndDropTests : IDisposable
{
    private readonly PlayScene scene = new(new ActiveSession(GameMode.Classic, 0));

    public void Dispose() => scene.Dispose();

    [Fact]
    public void PickDragSnapAndDrop_PlacesTheFigureAndUsesTheSlot()
    {
        PlayScene.Deal(PlayScene.Figure("XX", "XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        scene.Press(0);
        Assert.True(PlayScene.Floating.IsSelected);
        Assert.False(PlayScene.Dock.Elements[0].IsActive);

        scene.MoveTo(PlayScene.PointerFor(0, 2, 3));
        Assert.True(PlayScene.Floating.IsSnapped);
        Assert.Equal(new Vector2Int(2, 3), PlayScene.Floating.SnapGridPosition);
        Assert.True(PlayScene.Board.LevelMatrix[3, 4].IsPreviewActive);

        scene.Release();
        Assert.False(PlayScene.Floating.IsSelected);
        Assert.True(PlayScene.Board.LevelMatrix[2, 3].IsOccupied);
        Assert.True(PlayScene.Board.LevelMatrix[3, 4].IsOccupied);
        Assert.False(PlayScene.Board.LevelMatrix[3, 4].IsPreviewActive);
        Assert.False(PlayScene.Dock.Elements[0].IsActive);
        Assert.Equal(4, Score.Value);
        Assert.Empty(scene.Errors);
    }
}

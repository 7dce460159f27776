/*
 * Tests how a layout is picked for a screen and what the chosen layout changes. CreateScene builds
 * a host of the wanted pixel size with a controller holding the given layouts; the tests then ask
 * that controller for its choice. Others load the shipped layouts from a temporary copy of the
 * content, broken on purpose in some cases, or load a full play scene to see where the dock lands.
 * The host and the controller's static state are torn down after a test.
 */
using System.Numerics;
using Corvane.Game.Content;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Board;
using Corvane.Tests.Animations;
using Corvane.Tests.Play;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.Layouts;

[Collection(EngineCollection.Name)]
public sealed class LevelSizeControllerTests : IDisposable
{
    private static readonly ScreenSize tallPortrait = new(1080, 2400, 2.2f) { note = "tall" };
    private static readonly ScreenSize portrait = new(1080, 2160, 2.0f) { note = "portrait" };
    private static readonly ScreenSize landscape = new(2400, 1080, 2.2f) { note = "landscape" };

    private HeadlessHost? host;

    /// <summary>
    /// Several cases provoke warnings or errors deliberately; the console switch is global, so
    /// Dispose turns it back on.
    /// </summary>
    public LevelSizeControllerTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        host?.Dispose();
        LevelSizeController.ResetForColdStart();
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void OnATallPhone_TheMatchingPortraitLayoutScores7_AndIsChosen()
    {
        var controller = CreateScene(1080, 2400, tallPortrait, portrait, landscape);

        // The screen's ratio is 2400 / 1080, about 2.22. The portrait layout shares the width but
        // is 240 pixels too short and 0.22 off in ratio; the landscape one has the ratio but the
        // wrong orientation. Both end at 3.
        Assert.Equal(new[] { 7, 3, 3 }, controller.screenSizes.Select(s => LevelSizeController.GetScore(s, 1080, 2400)));
        Assert.Equal(0, controller.GetRecommendedScreenSizeIndex());
        Assert.Same(tallPortrait, controller.GetRecommendedScreenSize());
    }

    /// <summary>
    /// Columns are screen width, screen height, the layouts and the expected index. In the last row
    /// the screen's ratio is 1500 / 1000 = 1.5: a layout of 1.35 is 0.15 off and falls in the wider
    /// band, while 1.4 is 0.10 off and wins from second place.
    /// </summary>
    public static TheoryData<int, int, ScreenSize[], int> Choices => new()
    {
        // The best score wins wherever it stands in the list.
        { 1080, 2400, new[] { landscape, portrait, tallPortrait }, 2 },
        // Equal layouts: the earliest.
        { 1080, 2400, new[] { new ScreenSize(1080, 2400, 2.2f), new ScreenSize(1080, 2400, 2.2f) }, 0 },
        // Nothing matches at all: still the earliest.
        { 1080, 1920, new[] { new ScreenSize(2400, 800, 3f), new ScreenSize(2600, 1000, 2.6f) }, 0 },
        // A square screen agrees with no orientation, and sides exactly 100 pixels off are not the same size.
        { 1000, 1000, new[] { new ScreenSize(900, 1000, 1.111f), new ScreenSize(1000, 1000, 1f) }, 1 },
        // Aspect bands: within 0.12 beats within 0.18.
        { 1000, 1500, new[] { new ScreenSize(2000, 3000, 1.35f), new ScreenSize(2000, 3000, 1.4f) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheHighestScore_Wins_AndTiesGoToTheEarliest(int width, int height, ScreenSize[] layouts, int expected)
    {
        var controller = CreateScene(width, height, layouts);

        Assert.Equal(expected, controller.GetRecommendedScreenSizeIndex());
    }

    [Fact]
    public void WithoutLayouts_ThereIsNoChoice_AndAWarning()
    {
        var controller = CreateScene(1080, 1920);
        using var log = Log.Capture();

        Assert.Equal(-1, controller.GetRecommendedScreenSizeIndex());
        Assert.Null(controller.GetRecommendedScreenSize());
        // The two calls together must leave exactly one warning, so the index and the layout
        // lookup do not both report the same missing choice.
        Assert.Equal(new[] { "No recommended screen size found." }, log.Messages(LogLevel.Warning));
    }

    /// <summary>The window letterboxes to a 9:16 play area, so the viewport's pixel size alone tells the shipped layouts apart.</summary>
    [Theory]
    [InlineData(540, 960, "Portrait window, default size")]
    [InlineData(1080, 2000, "Portrait reference 1080 x 1920 (full HD portrait, or the default window at 2x scale)")]
    [InlineData(1920, 1080, "Landscape full HD screen or a square window, letterboxed to 608 x 1080")]
    [InlineData(1100, 1100, "Landscape full HD screen or a square window, letterboxed to 608 x 1080")]
    [InlineData(2560, 1440, "Landscape 2560 x 1440 screen, letterboxed to 810 x 1440")]
    public void ShippedLayouts_MatchTheDesktopWindowShapes(int windowWidth, int windowHeight, string note)
    {
        using var copy = new ContentCopy();
        var content = ContentLoader.Load(copy.Folder);
        // The layout is chosen from the letterboxed area, not from the window. A 1080 x 2000
        // window keeps its width and gets a height of 1080 x 16 / 9 = 1920; a 1920 x 1080 window
        // keeps its height and gets a width of 607.5, rounded to 608.
        var playArea = Letterbox.Fit(windowWidth, windowHeight);

        var controller = CreateScene(playArea.Width, playArea.Height, content.ScreenSizes);

        Assert.Equal(note, controller.GetRecommendedScreenSize()!.note);
    }

    /// <summary>
    /// Each case replaces a piece of text in the layouts file and names the one field to be
    /// reported. A value of the wrong type or a missing one is an error and costs that layout,
    /// leaving 5; a ratio that contradicts 540 x 960 is only a warning and the layout stays,
    /// leaving 6.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 540", "\"width\": \"540\"", "screenSizes[0].width", LogLevel.Error, 5)]
    [InlineData("\"dockPosition\": [0, -6.2, 0]", "\"dockPosition\": [0, \"low\"]", "screenSizes[0].dockPosition", LogLevel.Error, 5)]
    [InlineData("\"width\": 540, \"height\": 960,", "", "screenSizes[0].width", LogLevel.Error, 5)]
    [InlineData("\"aspectRatio\": 1.7778", "\"aspectRatio\": 2.2", "screenSizes[0].aspectRatio", LogLevel.Warning, 6)]
    public void ABadLayout_IsReportedWithItsField(string from, string to, string field, LogLevel level, int kept)
    {
        using var copy = new ContentCopy();
        copy.Edit(ContentLoader.LAYOUTS_FILE, from, to);

        var content = ContentLoader.Load(copy.Folder);

        var message = Assert.Single(content.Messages, m => m.Field == field);
        Assert.Equal(level, message.Level);
        Assert.Equal(ContentLoader.LAYOUTS_FILE, message.File);
        Assert.Equal(kept, content.ScreenSizes.Length);
    }

    [Fact]
    public void TheBoardArea_TakesALayoutsSizeAndPosition_AndIgnoresNone()
    {
        host = new HeadlessHost();
        var area = new GameObject("Area").AddComponent<LevelAreaBehavior>();
        // Without a border the area below depends on the layout's size alone.
        area.borderOffset = Vector2.Zero;

        area.ApplyScreenSize(new ScreenSize(1080, 1920, 1.78f) { areaSize = new Vector2(8f, 6f), areaPosition = new Vector3(0.5f, 2f, 0f) });
        // A missing layout must leave the size and position from the previous call in place.
        area.ApplyScreenSize(null);
        area.RecalculateSize(new Vector2Int(8, 8));

        Assert.Equal(new Vector2(8f, 6f), area.maxAreaSize);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), area.Transform.Position);
        // Cells stay square, so the tighter side decides: min(8 / 8, 6 / 8) = 0.75 per cell, and 8
        // cells of 0.75 make 6 x 6.
        Assert.Equal(new Vector2(6f, 6f), area.AreaSize);
    }

    [Fact]
    public void TheChosenLayout_PlacesTheDock_OnTheFirstLoadAndOnEveryReload()
    {
        using var scene = new PlayScene(load: false);
        var placed = new Vector3(0.5f, -5.5f, 0f);
        // The position goes into every layout, so the expectation holds whichever one the host's
        // screen selects. It has to happen before Load, which applies the chosen layout.
        foreach (var layout in scene.Content.ScreenSizes) layout.dockPosition = placed;

        scene.Load();
        var firstDock = PlayScene.Dock;
        Assert.Equal(placed, firstDock.Transform.Position);

        // A reload destroys the dock and builds another, so the position must be applied again
        // rather than carried over; the identity checks prove that a new object is being measured.
        scene.Load();
        var secondDock = PlayScene.Dock;
        Assert.NotSame(firstDock, secondDock);
        Assert.True(firstDock.IsDestroyed);
        Assert.Equal(placed, secondDock.Transform.Position);
        Assert.Empty(scene.Errors);
    }

    private LevelSizeController CreateScene(int width, int height, params ScreenSize[] layouts)
    {
        // The host goes into the field so that Dispose releases it. It must exist before the
        // objects below, and its size is the screen the controller scores against.
        host = new HeadlessHost(width, height);
        new GameObject("Main Camera").AddComponent<Camera>();
        var controller = new GameObject("Level Size").AddComponent<LevelSizeController>();
        controller.screenSizes = layouts;
        return controller;
    }
}

/*
 * Checks how placements turn into points: blocks score at once, while cleared lines are gathered
 * and scored together after a short quiet time. A test usually creates a board, calls StartGame to
 * set up the combo manager and the score, places figures, and advances the host clock to let the
 * combo apply. Line points are lines times combo counter times 100 with the default score data.
 * Score and combo state are static, and the constructor prepares the save data, audio and recorded
 * haptics they report to.
 */
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Tests.Feedback;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Scenes;
using NuvaroSDK.Host;

namespace Corvane.Tests.LevelSystem;

[Collection(EngineCollection.Name)]
public sealed class ScoreAndComboTests : BoardTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own save folder and no high
    /// score carries over through the files.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "corvane-score-" + Guid.NewGuid().ToString("N"));
    private readonly FloatingTextTemplate scoreTemplate = new();
    private ComboManager manager = null!;
    private readonly RecordingHapticWrapper haptics;

    public ScoreAndComboTests()
    {
        Application.PersistentDataPath = dataFolder;
        SaveController.Init(0f, true);
        new AudioInitModule { audioSettings = new AudioClips() }.CreateComponent();
        haptics = RecordingHapticWrapper.Start();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// The manager's fields are filled before Init runs. Without arguments a single tier for combo
    /// 1 is used, so the first line already shows a combo text.
    /// </summary>
    private void StartGame(params FloatingTextData[] tiers)
    {
        manager = new GameObject("Combo").AddComponent<ComboManager>();
        manager.floatingTexts = tiers.Length > 0 ? tiers : new[] { Tier(1, "x{combo}") };
        manager.scoreTextTemplate = scoreTemplate;
        manager.defaultComboSound = new AudioClip("default combo", new float[10], 1, 44100);
        manager.defaultComboText = "Combo {combo}";
        Score.Init(new ScoreData());
        manager.Init();
    }

    private static FloatingTextData Tier(int level, string text) => new() { comboLevel = level, text = text, color = Color.Red, floatingTextTemplate = new FloatingTextTemplate() };

    /// <summary>Places as the play controller does: the board, then the figure's block points.</summary>
    private static void Place(LevelFigure figure, int x, int y)
    {
        Assert.True(LevelController.PlaceElement(null, ElementSpriteType.Green, figure, new Vector2Int(x, y)));
        Score.Add(figure.activePoints * Score.Data!.scorePerBlock);
    }

    /// <summary>
    /// Leaves out texts that are destroyed or about to be, so Assert.Single counts only those still
    /// showing.
    /// </summary>
    private IEnumerable<FloatingText> FloatingTexts() =>
        SceneManager.ActiveScene.RootObjects.Select(o => o.GetComponent<FloatingText>()).OfType<FloatingText>().Where(t => !t.IsDestroyed && !t.GameObject.IsDestroying);

    [Fact]
    public void WorkedExample_BlocksAtOnce_LinesAfterTheQuietTime_ResetAtTheThirdPlacementWithoutALine()
    {
        CreateBoard(
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "XXXX....",
            "..XXXXXX");
        StartGame();
        var amounts = new List<int>();
        ComboManager.AmountChanged += amounts.Add;

        // Four blocks give 4 points at once and complete row 1. After 0.1 seconds the line is
        // still pending; by 0.25 it has added 1 line x combo 1 x 100, making 104.
        Place(Figure("XXXX"), 4, 1);
        Assert.Equal(4, Score.Value);
        Host.Advance(0.1f);
        Assert.Equal(4, Score.Value);
        Host.Advance(0.15f);
        Assert.Equal(104, Score.Value);

        // Three blocks bring 107 and complete row 0 and column 0. The combo rises from 1 to 3, so
        // the two lines add 2 x 3 x 100 = 600, making 707.
        Place(Figure("X.", "XX"), 0, 0);
        Assert.Equal(107, Score.Value);
        Host.Advance(0.3f);
        Assert.Equal(707, Score.Value);
        Assert.Equal(new[] { 1, 3 }, amounts);

        // Two placements without a line leave the combo at 3 and the third sets it to 0. The three
        // single blocks add one point each, ending at 710.
        Place(Figure("X"), 5, 5);
        Place(Figure("X"), 6, 6);
        Assert.Equal(3, ComboManager.ComboCounter);
        Place(Figure("X"), 5, 7);
        Assert.Equal(0, ComboManager.ComboCounter);
        Assert.Equal(new[] { 1, 3, 0 }, amounts);
        Assert.Equal(710, Score.Value);
    }

    [Fact]
    public void TwoLinesOfOnePlacement_AreOneApplication()
    {
        CreateBoard(
            "........", "........", "........", "........", "........", "........",
            "XXXXXXX.",
            "XXXXXXX.");
        StartGame(Tier(1, "x{combo}"));
        var changes = new List<int>();
        Score.ValueChanged += changes.Add;

        Place(Figure("X", "X"), 7, 0);
        Host.Advance(0.3f);

        // ValueChanged reports the amount added and not the total: 2 for the blocks, then one
        // entry of 400 for both lines.
        Assert.Equal(new[] { 2, 2 * 2 * 100 }, changes);
        var text = Assert.Single(FloatingTexts());
        Assert.Equal("x2", text.Text);
        Assert.Equal(Color.Red, text.Color);
        // The texts follow each other: the score text appears only once the combo text has
        // completed.
        Host.Advance(1f);
        Assert.True(text.IsCompleted);
        var score = Assert.Single(FloatingTexts());
        Assert.Equal("400", score.Text);
        Assert.Equal(Color.White, score.Color);
    }

    /// <summary>
    /// With the state set to false the two blocks still count, also towards the high score, but the
    /// completed row adds nothing. Two seconds go well past the quiet time, so a late score text
    /// would be caught.
    /// </summary>
    [Fact]
    public void CollectablesLevel_ScoresBlocksButNotLines_AndShowsNoScoreText()
    {
        CreateBoard("........", "........", "........", "........", "........", "........", "........", "XXXXXX..");
        StartGame();
        Score.SetState(false);

        Place(Figure("XX"), 6, 0);
        Host.Advance(2f);

        Assert.Equal(2, Score.Value);
        Assert.Equal(2, Score.HighScore);
        Assert.DoesNotContain(FloatingTexts(), t => t.Text == "100");
    }

    /// <summary>
    /// Equalling the stored 50 is not a new record; 51 is, and only then is the cloud mark pending.
    /// Acknowledging the popup clears the flag but keeps the high score.
    /// </summary>
    [Theory]
    [InlineData(50, false)]
    [InlineData(51, true)]
    public void HighScore_IsReachedOnlyWhenExceeded(int value, bool reached)
    {
        StartGame();
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = 50;

        Score.Add(value);

        Assert.Equal(reached, Score.IsHighscoreReached);
        Assert.Equal(reached ? value : 50, Score.HighScore);
        Assert.Equal(reached, HostCloudMarks.Pending.Contains(Score.HIGH_SCORE_REASON));

        Score.OnHighscorePopupDisaplyed();
        Assert.False(Score.IsHighscoreReached);
        Assert.Equal(reached ? value : 50, Score.HighScore);
    }

    [Fact]
    public void ATierBelowTheCombo_ShowsItsTextWithTheComboInIt()
    {
        CreateBoard("........", "........", "........", "........", "........", "........", "........", "........");
        StartGame(Tier(2, "x{combo}"), Tier(4, ""), Tier(9, "never"));
        // Four increases with no time between them are applied together: 4 lines x combo 4 x 100 =
        // 1600. The text is the manager's default wording with the counter filled in, not the "x4"
        // of the tier at 2.
        for (var i = 0; i < 4; i++) ComboManager.IncreaseCombo(default);
        Host.Advance(0.3f);
        Assert.Equal("Combo 4", Assert.Single(FloatingTexts()).Text);
        Assert.Equal("x4", ComboManager.FormatComboText("x{combo}", 4));
        Assert.Equal(1600, Score.Value);
    }

    /// <summary>
    /// A combo of 1 is below the lowest tier, 2, so there is no combo text to wait for and the
    /// score text is already there after 0.25 seconds. The position passed in with Z 0 is kept with
    /// Z -1.
    /// </summary>
    [Fact]
    public void WithoutATierForTheCombo_TheScoreTextComesAtOnceWithTheDefaultSound()
    {
        CreateBoard("........", "........", "........", "........", "........", "........", "........", "........");
        StartGame(Tier(2, "x{combo}"), Tier(5, "x{combo}!"));
        ComboManager.IncreaseCombo(new System.Numerics.Vector3(1f, 2f, 0f));

        Host.Advance(0.25f);

        var text = Assert.Single(FloatingTexts());
        Assert.Equal("100", text.Text);
        Assert.Equal(-1f, ComboManager.LastComboPosition.Z);
        Assert.Equal("default combo", Audio.LastClipName);
    }

    [Fact]
    public void ApplyCombo_WithShakeAndHaptics_ShakesTheCameraAndPulses()
    {
        CreateBoard("........", "........", "........", "........", "........", "........", "........", "........");
        StartGame();
        manager.shakeCamera = true;
        manager.hapticFeedback = true;
        var camera = new GameObject("Camera").AddComponent<CameraController>();
        camera.comboShakeDuration = 0.2f;

        ComboManager.IncreaseCombo(default);
        // The shake starts only when the combo is applied, so it is still running at 0.22 seconds
        // although it lasts 0.2. By 0.52 it has ended and the camera must be back at its local
        // origin.
        Host.Advance(0.22f);
        Assert.True(camera.IsShaking);
        Assert.Equal(new[] { "play 0.14 0.6" }, haptics.Calls);
        Host.Advance(0.3f);
        Assert.False(camera.IsShaking);
        Assert.Equal(System.Numerics.Vector3.Zero, camera.Transform.LocalPosition);
    }
}

/*
 * Raises combos through ComboManager in a loaded game scene, steps the host and inspects the
 * floating texts that appear. A burst of raises shows a combo text with a splash, then a score
 * text without one, and the tests tell the two apart by whether Splash is null. One further test
 * follows the counting score and best score labels, and the helpers at the end compute colour
 * contrast.
 */
using System.Numerics;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Tests.Play;

/// <summary>The combo and score texts of a real game scene with the shipped content: where they go, how they read, and their splash.</summary>
[Collection(EngineCollection.Name)]
public sealed class ComboTextTests
{
    /// <summary>
    /// Looks only at root objects and skips texts already on their way out. The query is lazy, so
    /// each use rescans the scene; take a list when one frame's state is needed twice.
    /// </summary>
    private static IEnumerable<FloatingText> LiveTexts() =>
        SceneManager.ActiveScene.RootObjects.Select(o => o.GetComponent<FloatingText>()).OfType<FloatingText>().Where(t => !t.IsDestroyed && !t.GameObject.IsDestroying);

    /// <summary>The left and right edges of a text as drawn, outline included.</summary>
    private static (float Left, float Right) DrawnEdges(FloatingText text, FloatingTextTemplate template)
    {
        // The outline width is a fraction of the font size, so it is multiplied out before the
        // scale is applied. Using the current scale keeps the edges right while the text is still
        // growing or shrinking. The text is taken to be centred on its position.
        var label = text.GameObject.GetComponent<TextRenderer>()!;
        var half = (label.Layout.ContentSize.X / 2f + template.outlineWidth * template.fontSize) * text.Transform.LocalScale.X;
        return (text.Transform.Position.X - half, text.Transform.Position.X + half);
    }

    /// <summary>
    /// The raises happen close to the right or left edge, where a text centred on them would stick
    /// out of the board.
    /// </summary>
    [Theory]
    [InlineData(9, 0.97f)]
    [InlineData(9, 0.03f)]
    [InlineData(2, 0.99f)]
    public void ComboAndScoreTexts_StayInsideTheBoardsWidth_AllTheWay(int combo, float across)
    {
        using var scene = new PlayScene();
        var span = ComboManager.BoardSpan();
        // Without a finite board width the edge checks below would prove nothing.
        Assert.True(float.IsFinite(span.HalfWidth));
        var x = span.Min + across * 2f * span.HalfWidth;
        var seen = new HashSet<string>();

        for (var i = 0; i < combo; i++) ComboManager.IncreaseCombo(new Vector3(x, PlayScene.CellCentre(0, 4).Y, 0f));
        for (var frame = 0; frame < 300; frame++)
        {
            scene.Host.RunFrames(1);
            foreach (var text in LiveTexts())
            {
                seen.Add(text.Text);
                // The first tier's template supplies the outline and font size for a combo text of
                // whichever tier is showing.
                var template = text.Splash != null ? scene.Content.Combo.floatingTexts[0].floatingTextTemplate! : scene.Content.Combo.scoreTextTemplate!;
                var (left, right) = DrawnEdges(text, template);
                Assert.True(left >= span.Min - 0.01f && right <= span.Max + 0.01f, $"'{text.Text}' spans {left:0.00}..{right:0.00}, the board {span.Min:0.00}..{span.Max:0.00}");
                // Opaque to the end: a see-through text reads grey over the board.
                Assert.Equal(1f, text.GameObject.GetComponent<TextRenderer>()!.Color.A);
            }
        }

        // The combo text takes its wording from the tier reached, so 9 raises read "x9
        // Unstoppable!" and 2 read "x2 Great!".
        Assert.Contains(ComboManager.FormatComboText(combo >= 9 ? "x{combo} Unstoppable!" : "x{combo} Great!", combo), seen);
        Assert.Contains((combo * combo * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), seen);
        Assert.Empty(LiveTexts());
    }

    /// <summary>
    /// The gaps put the second burst at different points in the first one's display: about 15, 54
    /// and 84 frames after it.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.9f)]
    [InlineData(1.4f)]
    public void ABurstWhileAnotherTextFloats_TakesItsPlace_SoOnlyOneTextIsEverOnScreen(float secondsBetween)
    {
        using var scene = new PlayScene();
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 2));
        var seen = new HashSet<string>();
        void Run(float seconds)
        {
            // Steps one frame at a time so that an overlap lasting a single frame is still caught.
            for (var frame = 0; frame < seconds * 60f; frame++)
            {
                scene.Host.RunFrames(1);
                var live = LiveTexts().ToList();
                Assert.True(live.Count <= 1, "on screen together: " + string.Join(", ", live.Select(t => "'" + t.Text + "'")));
                seen.UnionWith(live.Select(t => t.Text));
            }
        }

        Run(secondsBetween);
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 5));
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 5));
        Run(4f);

        // The later burst always plays out whole: its combo text, then its score.
        Assert.Contains("x3 Great!", seen);
        // The first raise still counts towards the combo but not towards this burst: combo 3 times
        // 2 raises times 100 is 600. When all raises fall in one burst, as in the test above, the
        // same sum gives 9 * 9 * 100 = 8100.
        Assert.Contains("600", seen);
        Assert.Empty(LiveTexts());
    }

    [Fact]
    public void TheComboText_PlaysAOneShotSplashInTheTierColour_AndCompletesOnlyWhenItIsOver()
    {
        using var scene = new PlayScene();
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 3));
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 3));
        scene.Host.Advance(0.25f);

        var text = Assert.Single(LiveTexts());
        // Picks the tier for combo 2 as the last one whose level is not above it, which relies on
        // the tiers being listed by rising level.
        var tier = scene.Content.Combo.floatingTexts.Last(t => t.comboLevel <= 2);
        var splash = text.Splash;
        Assert.NotNull(splash);
        Assert.False(splash.Looping);
        Assert.Equal(tier.color, splash.StartColor.A);
        Assert.True(splash.ParticleCount > 0);
        var completedWhileSplashing = false;
        // Samples the splash at the very moment Completed is raised; a look after RunUntil returns
        // would come too late to show the order.
        text.Completed += () => completedWhileSplashing = splash.IsPlaying;

        Assert.True(scene.Host.RunUntil(() => text.IsCompleted, 5f));
        Assert.False(completedWhileSplashing);
        scene.Host.RunFrames(1);
        Assert.True(splash.IsDestroyed);
        Assert.DoesNotContain(scene.Log.Messages(LogLevel.Error), m => m == SplashParticleTemplate.LOOPING_MESSAGE);
    }

    [Fact]
    public void ALoopingSplash_IsReportedOnce_AndStillPlaysOnceSoTheScoreTextFollows()
    {
        using var scene = new PlayScene();
        // Changes the loaded content of all tiers, so the report is due whichever tier a burst
        // reaches.
        foreach (var tier in scene.Content.Combo.floatingTexts) tier.floatingTextTemplate!.splash!.loop = true;

        for (var burst = 0; burst < 2; burst++)
        {
            ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 3));
            scene.Host.Advance(0.25f);
            var comboText = Assert.Single(LiveTexts());
            Assert.False(comboText.Splash!.Looping);
            // A live text without a splash is the score text, which starts only once the combo
            // text has completed. A splash that really looped would hold it back until this times
            // out.
            Assert.True(scene.Host.RunUntil(() => LiveTexts().Any(t => t.Splash == null), 5f), "the score text never followed the combo text");
            Assert.True(scene.Host.RunUntil(() => !LiveTexts().Any(), 5f));
        }

        // Two bursts ran, so a single entry shows that the report is not repeated per text.
        Assert.Single(scene.Log.Messages(LogLevel.Error), m => m == SplashParticleTemplate.LOOPING_MESSAGE);
    }

    /// <summary>WCAG contrast: the outline stands out from every text colour and from every block it may float over.</summary>
    [Fact]
    public void TheOutline_SeparatesEveryTextColourFromEveryBlockColour()
    {
        using var scene = new PlayScene();
        ComboManager.IncreaseCombo(PlayScene.CellCentre(3, 3));
        scene.Host.Advance(0.25f);
        var text = Assert.Single(LiveTexts());
        var label = text.GameObject.GetComponent<TextRenderer>()!;
        // The outline is built from eight copies of the label, each with the same text and drawn
        // behind it.
        var outline = text.GameObject.GetComponentsInChildren<TextRenderer>().Where(r => r != label).ToList();
        Assert.Equal(8, outline.Count);
        Assert.All(outline, r => Assert.True(r.SortingOrder < label.SortingOrder && r.Text == label.Text));
        var edge = FloatingTextTemplate.OUTLINE_COLOR;

        var textColours = scene.Content.Combo.floatingTexts.Select(t => t.color).Append(Color.White);
        Assert.All(textColours, c => Assert.True(Contrast(edge, c) >= 4.5f, $"text {c} over the outline: {Contrast(edge, c):0.0}"));
        foreach (var skin in scene.Content.Skins.skins)
        {
            foreach (var data in skin.sprites)
            {
                var texture = data.sprite!.Texture;
                // The centre pixel stands for the whole block's colour.
                var block = texture.GetPixel(texture.Width / 2, texture.Height / 2);
                Assert.True(Contrast(edge, block) >= 3f, $"{skin.id} {data.type} block against the outline: {Contrast(edge, block):0.0}");
            }
        }
    }

    [Fact]
    public void TheBestScore_NeverRunsAheadOfTheCountingScore()
    {
        using var scene = new PlayScene();
        // The old best has to be in place before the panel is activated, because the label is
        // expected to start from 40.
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = 40;
        var page = PlayScene.Game;
        page.ActivateClassicModeUI();
        var score = page.classicModePanel!.scoreText!.countingText!;
        var shownBest = new List<int>();

        Score.Add(300);
        for (var frame = 0; frame < 40; frame++)
        {
            scene.Host.RunFrames(1);
            var best = page.classicModePanel.highscoreText!.countingText!.Shown;
            // The best stays at 40 until the counting score passes it, then shows the same number
            // in the same frame.
            Assert.True(best == 40 || best == score.Shown, $"best {best} while the score shows {score.Shown}");
            shownBest.Add(best);
        }

        Assert.Equal(300, score.Shown);
        Assert.Equal(300, shownBest[^1]);
        // At least one frame must show a value in between, which proves the best counts up and
        // does not jump from 40 to 300.
        Assert.Contains(shownBest, b => b > 40 && b < 300);
    }

    /// <summary>
    /// The order of the two colours does not matter. Equal colours give 1 and black on white gives
    /// 1.05 / 0.05 = 21; the added 0.05 also keeps black from dividing by zero.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0. Alpha is ignored.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, with a straight line near black. For
    /// example, 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}

/*
 * Runs skin selection and unlocking against the repository's real content and a save that outlives
 * a simulated restart. Most tests open a headless host, then a progress fixture, and only then
 * build the controller through SetUp, because the controller picks its selected skin from whatever
 * the save holds at that moment. The static members of SkinController act on that same controller
 * and save, so a test can change a skin through the static side and check it through the instance,
 * or the reverse.
 */
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Tests.Content;
using Ludix.Hosting;

namespace Corvane.Tests.Progress;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// go through static controllers and static events.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SkinTests
{
    /// <summary>
    /// The host is not read; taking it as a parameter makes each caller create one first. The count
    /// check guards the ids used below: classic, pastel and contrast.
    /// </summary>
    private static SkinController SetUp(HeadlessHost host)
    {
        _ = host;
        var content = ContentLoader.Load(ContentTests.RepositoryContent());
        Assert.True(content.Skins.SkinsCount >= 3);
        return SkinScene.Create(content);
    }

    [Fact]
    public void AFirstStart_UnlocksAndSelectsTheDefaultSkin_AndSavesItsHash()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        var controller = SetUp(host);

        var selected = controller.GetSelectedSkin<LevelSkinData>()!;
        Assert.Equal("classic", selected.ID);
        Assert.True(selected.IsUnlocked);
        Assert.False(controller.IsSkinUnlocked("pastel"));
        Assert.Equal(new[] { SaveKeyHash.Compute("classic") }, SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME)!.selectedSkins);
        Assert.Same(selected, LevelSkinSelection.GetSelectedSkin());
    }

    [Theory]
    [InlineData("contrast", "contrast")]
    [InlineData("gone", "classic")] // a saved hash of no skin falls back to the default
    public void ASavedSelection_IsSelectedAgainAtTheNextStart(string savedId, string selectedId)
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        // The selection is stored as a hash and not as an id, and it is put in the save before the
        // restart so that the controller built afterwards finds it there.
        SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME)!.selectedSkins = new[] { SaveKeyHash.Compute(savedId) };
        fixture.Restart();

        var controller = SetUp(host);

        Assert.Equal(selectedId, controller.GetSelectedSkin<LevelSkinData>()!.ID);
        // The default is unlocked only when it ends up selected: with "contrast" saved, "classic"
        // stays locked.
        Assert.Equal(selectedId == "classic", controller.IsSkinUnlocked("classic"));
    }

    [Fact]
    public void UnlockingAndSelecting_RaiseTheirEvents_AndLastAcrossARestart()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        var controller = SetUp(host);
        var unlocked = new List<string>();
        var selected = new List<string>();
        SkinController.SkinUnlocked += s => unlocked.Add(s.ID);
        SkinController.SkinSelected += s => selected.Add(s.ID);

        // Three calls for "pastel" give two unlock events and one selection event. The unknown id
        // raises neither and does not throw.
        SkinController.SetSkinUnlockedStatic("pastel", true);
        SkinController.SetSkinUnlockedStatic("pastel", true);
        controller.UnlockSkin("pastel", select: true);
        SkinController.SetSkinUnlockedStatic("no such skin", true);

        Assert.Equal(new[] { "pastel", "pastel" }, unlocked);
        Assert.Equal(new[] { "pastel" }, selected);
        fixture.Restart();
        var again = SetUp(host);
        Assert.Equal("pastel", again.GetSelectedSkin<LevelSkinData>()!.ID);
        Assert.True(again.IsSkinUnlocked("pastel"));
        Assert.True(again.IsSkinUnlocked("classic"));
    }

    [Fact]
    public void TheOnlineLayersOperations_CaptureRestoreAndApplySelections_WithoutUnlocking()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        var controller = SetUp(host);
        controller.UnlockSkin("contrast", select: true);
        var states = SkinController.CaptureAllSkinStates();
        Assert.Equal(new Dictionary<string, bool> { ["classic"] = true, ["pastel"] = false, ["contrast"] = true }, states);

        // The unknown id must leave no entry behind, since the capture afterwards has to equal the
        // three skins taken earlier.
        SkinController.RestoreAllSkinStates(new Dictionary<string, bool> { ["contrast"] = false, ["unknown"] = true });
        SkinController.RestoreAllSkinStates(states);
        Assert.Equal(states, SkinController.CaptureAllSkinStates());

        // An empty selection falls back to the default skin. A hash that is known gets selected
        // even though its skin is locked, and it stays locked.
        SkinController.ApplySelectedSkins(Array.Empty<int>());
        Assert.Equal("classic", controller.GetSelectedSkin<LevelSkinData>()!.ID);
        SkinController.ApplySelectedSkins(new[] { SaveKeyHash.Compute("pastel") });
        Assert.Equal("pastel", controller.GetSelectedSkin<LevelSkinData>()!.ID);
        Assert.False(controller.IsSkinUnlocked("pastel"));
    }

    [Fact]
    public void TheStaticOperations_AreSafeWithoutAController()
    {
        // SetUp is not called here, so no controller is created. The last two calls have no
        // assertion and pass by not throwing.
        using var fixture = new ProgressFixture();

        Assert.False(SkinController.TryGetSkinData("classic", out _));
        Assert.False(SkinController.IsSkinUnlockedStatic("classic"));
        Assert.Empty(SkinController.CaptureAllSkinStates());
        SkinController.SetSkinUnlockedStatic("classic", true);
        SkinController.ApplySelectedSkins(new[] { 1 });
    }
}

/*
 * Checks what a cold start leaves behind, for painted art and for objects in the scene. Art is
 * painted under one host, the statics are reset, and the same art is asked for under a second
 * host. The scene tests first start the services and assert that their objects exist, then call
 * GameSession.ColdStart and look for what is gone, what remains and whether a new session has
 * begun. That last check matters because touching run state after the teardown can itself start
 * the next run.
 */
using System.Numerics;
using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.Dev;
using Corvane.Game.LevelResize;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Session;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Cloud;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Corvane.Tests.LevelSystem;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Tests.UI;

/// <summary>
/// What a cold start does to the screen services and the painted art beyond forgetting them: the objects the run made
/// for itself go, and the art is painted again for the engine that comes next instead of being carried over.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ColdStartTeardownTests
{
    public static TheoryData<string> PaintedArt => new() { "ui panel", "ui focus ring", "kit panel", "kit disc", "kit glow", "coin pile", "logo block" };

    /// <summary>
    /// Maps a theory name to its art. The logo block has no direct accessor here, so the default
    /// case builds the title and takes the sprite from the first block, found by name; any unknown
    /// name ends there too.
    /// </summary>
    private static Sprite Paint(string art)
    {
        switch (art)
        {
            case "ui panel": return UIArt.Panel;
            case "ui focus ring": return UIArt.FocusRing;
            case "kit panel": return UIKitArt.Panel;
            case "kit disc": return UIKitArt.Disc;
            case "kit glow": return UIKitArt.Glow;
            case "coin pile": return CoinPileArt.Tier(2);
            default:
                var root = GameObject.CreateUI("Title");
                LoadingScreen.BuildTitle(root.Transform, 0f);
                return GameObject.Find("Logo Block 0")!.GetComponent<Image>()!.Sprite!;
        }
    }

    [Theory]
    [MemberData(nameof(PaintedArt))]
    public void Painted_art_is_kept_for_the_run_and_painted_again_after_a_cold_start(string art)
    {
        // Clears art painted by earlier tests, so the first sprite belongs to the host opened
        // below.
        GameStatics.Reset();
        Sprite first;
        using (new HeadlessHost())
        {
            first = Paint(art);
            // Within one run a second request must return the cached sprite, not a new painting.
            Assert.Same(first, Paint(art));
        }

        GameStatics.Reset();
        using (new HeadlessHost())
        {
            var again = Paint(art);
            // Both the sprite and its texture must be new objects, since a new sprite over the old
            // texture would still carry art across engines. The equal names show that it is the
            // same piece of art.
            Assert.NotSame(first, again);
            Assert.NotSame(first.Texture, again.Texture);
            Assert.Equal(first.Texture.Name, again.Texture.Name);
        }
        // Art painted for the host just disposed must not stay behind for the next test.
        GameStatics.Reset();
    }

    [Fact]
    public void A_cold_start_takes_away_the_sources_the_message_the_overlay_layer_and_the_clouds_of_the_run_and_begins_no_new_one()
    {
        using var scene = new UIScene();
        // The cloud case is added before Init, so it is already in the list when the scene is set
        // up.
        scene.Controller.currencyCloud.floatingCloudCases.Add(new FloatingCloudSettings("Coins", Sprite.FromTexture(new Texture2D(8, 8)), new Vector2(60f, 60f)).ToCase());
        var from = GameObject.CreateUI("Reward", scene.Controller.Transform).RectTransform!;
        var counter = GameObject.CreateUI("Counter", scene.Controller.Transform).RectTransform!;
        scene.Init();
        AudioController.Init(new AudioClips { buttonSound = new AudioClip("button", new float[64], 1, 44100) }, 2);
        FloatingCloud.SpawnCurrency("Coins", from, counter, 3, null, null);
        scene.Host.RunFrames(1);
        // Each object is found by name before the cold start; without these checks the null
        // results afterwards would prove nothing.
        Assert.NotNull(GameObject.Find(AudioSourceCase.OBJECT_NAME));
        Assert.NotNull(GameObject.Find(SystemMessage.OBJECT_NAME));
        Assert.NotNull(GameObject.Find(Overlay.TEMP_OBJECT_NAME));
        Assert.NotNull(GameObject.Find("Cloud Coins e0"));

        GameSession.ColdStart();
        // One frame gives removals time to finish and shows that the objects still alive do not
        // begin a run by being updated.
        scene.Host.RunFrames(1);

        // Asserted ahead of the service reads below, so the answer reflects only the teardown and
        // the frame after it.
        Assert.False(GameSession.HasCurrent, "tearing the run down began a new one");
        Assert.Null(GameObject.Find(AudioSourceCase.OBJECT_NAME));
        Assert.Null(GameObject.Find(SystemMessage.OBJECT_NAME));
        Assert.Null(GameObject.Find(Overlay.TEMP_OBJECT_NAME));
        Assert.Null(GameObject.Find("Cloud Coins e0"));
        Assert.Null(GameObject.Find("Fake Target"));
        // The start-up object and the scene are not the run's to take: they go with their scenes.
        Assert.NotNull(GameObject.Find("Initializer"));
        Assert.False(scene.Controller.IsDestroyed);
        Assert.Empty(AudioController.AudioSources);
        Assert.Null(SystemMessage.Instance);
        Assert.False(Overlay.IsActive);
    }

    [Fact]
    public void Scene_objects_torn_down_after_a_cold_start_begin_no_new_run()
    {
        using var scene = new UIScene();
        scene.Init();
        AudioController.Init(new AudioClips { buttonSound = new AudioClip("button", new float[64], 1, 44100) }, 1);
        var music = MusicSource.Create("Music", new AudioClip("music", new float[64], 1, 44100), 0.8f);
        music.SetAsDefault();
        var camera = new GameObject("Camera").AddComponent<CameraController>();
        var raycast = new GameObject("Raycast").AddComponent<RaycastController>();
        raycast.Init();
        var layouts = new GameObject("Layouts").AddComponent<LevelSizeController>();
        DevPanelEnabler.LinkSettings(new DevPanelSettings { isEnabled = true });
        var panel = DevPanel.Create();
        // Any object can stand as the owner; the test itself is used so that clearing it can be
        // observed.
        UIController.KeyboardOwner = this;
        scene.Host.RunFrames(2);
        // Proves that each scene object really is the registered one, so that its teardown later
        // has something to clear.
        Assert.Same(music, MusicSource.ActiveMusicSource);
        Assert.Same(camera, CameraController.Instance);
        Assert.Same(raycast, RaycastController.Instance);
        Assert.Same(layouts, LevelSizeController.Instance);
        Assert.NotNull(panel);
        Assert.Same(panel, DevPanel.Instance);

        GameSession.ColdStart();
        // What their scenes' objects read and clear as they go; a live object's next frame would begin the next run, so they go at once.
        Assert.Null(UIController.Instance);
        Assert.Null(UIController.KeyboardOwner);
        // Writing null again mimics an owner that lets go after the cold start, which must not
        // begin a run either.
        UIController.KeyboardOwner = null;
        Assert.Null(MusicSource.ActiveMusicSource);
        Assert.Null(CameraController.Instance);
        Assert.False(DevPanelEnabler.IsActive);
        foreach (var gameObject in new[] { scene.Controller.GameObject, music.GameObject, camera.GameObject, raycast.GameObject, layouts.GameObject, panel!.GameObject }) GameObject.DestroyImmediate(gameObject);
        scene.Host.RunFrames(1);

        Assert.True(scene.Controller.IsDestroyed && music.IsDestroyed && panel.IsDestroyed);
        // Checked last, after the reads, the write, the destruction of all six objects and one
        // more frame, so a run begun by any of them would show here.
        Assert.False(GameSession.HasCurrent, "a scene object torn down after the cold start began a new run");
    }
}

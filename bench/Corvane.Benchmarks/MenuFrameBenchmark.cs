/*
 * Measures the time and allocations of one engine frame plus the rebuild of its draw list, with
 * and without a user interface. The set-up clears the static module state, builds the scene once
 * for each parameter value and runs it until the opening animation is over; the measured method
 * then only steps the host and builds. The nested page classes create their own content when
 * initialised and tell the static controller when a show or hide animation has ended. Camera and
 * tween module exist in both cases, so the difference between the two results is the cost of the
 * pages, overlay and system message.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Benchmarks;

/// <summary>
/// One headless frame of a menu on the page framework, drawn: the start-up object's overlay and system message, a
/// page controller with a shown menu page (title, two buttons, a scrolled clipped list in a grid) and a closed popup,
/// the pointer resting on a button. Without pages the same engine frame is the baseline. The steady state should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private HeadlessHost host = null!;
    private SceneRenderer renderer = null!;

    [Params(false, true)]
    public bool WithPages { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // These modules are reached through static calls, so state left by an earlier set-up in
        // the same process would otherwise carry over into this scene.
        UIController.ResetForColdStart();
        Overlay.ResetForColdStart();
        SystemMessage.ResetForColdStart();
        Tween.ResetForColdStart();
        host = new HeadlessHost();
        renderer = new SceneRenderer();
        new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject("Initializer");
        Tween.Create(root, new TweenInitModule());
        if (WithPages)
        {
            Overlay.Create(root);
            SystemMessage.Create(root.Transform);
            var canvas = GameObject.CreateUI("UI");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<GraphicRaycaster>();
            var controller = canvas.AddComponent<UIController>();
            UIPage.Create<BenchMenuPage>(canvas.Transform, "Menu");
            UIPage.Create<BenchPopup>(canvas.Transform, "Popup");
            // The order matters: both pages exist under the canvas before the controller starts,
            // and the menu is shown only after page initialisation, because its show animation
            // dereferences the fade that its Init creates.
            controller.Init();
            controller.InitPages();
            UIController.ShowPage<BenchMenuPage>();
            // On a 1080 × 1920 screen with y running down, the "Classic" button's anchor lies at
            // 1920 × (1 - 0.27) = 1401.6, so this point falls well inside its 640 × 160 rectangle.
            host.MovePointer(new Vector2(540f, 1400f));
        }
        // The menu's fade lasts 0.3 s, or 18 frames of 1/60 s, so frames of that length leave it
        // finished long before measuring. The extra build keeps the renderer's first-use work out
        // of the results.
        host.RunFrames(60);
        renderer.Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIController.ResetForColdStart();
        Overlay.ResetForColdStart();
        SystemMessage.ResetForColdStart();
        Tween.ResetForColdStart();
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        host.Step(1f / 60f);
        renderer.Build();
        // Returning the count hands BenchmarkDotNet a result to consume, so the work cannot be
        // dropped as unused.
        return renderer.DrawList.CommandCount;
    }

    /// <summary>A menu page: a title, two buttons and a clipped list of cells in a grid, scrolled part way.</summary>
    public sealed class BenchMenuPage : UIPage
    {
        private UIFadeAnimation? fade;

        public override void Init()
        {
            fade = new UIFadeAnimation(GameObject);
            var title = GameObject.CreateUI("Title", Transform);
            title.RectTransform!.SetAnchor(new Vector2(0.5f, 0.85f));
            title.RectTransform.SizeDelta = new Vector2(900f, 200f);
            var text = title.AddComponent<Text>();
            text.Content = "Corvane";
            text.FontSize = 120f;
            text.FontStyle = FontStyle.Bold;
            Button("Classic", new Vector2(0.5f, 0.27f));
            Button("Adventure", new Vector2(0.5f, 0.17f));
            var view = GameObject.CreateUI("Levels", Transform);
            view.RectTransform!.SetAnchor(new Vector2(0.5f, 0.55f));
            view.RectTransform.SizeDelta = new Vector2(900f, 600f);
            view.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.3f);
            view.AddComponent<RectMask2D>();
            var scroll = view.AddComponent<ScrollRect>();
            var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
            // The anchors span the view's top edge and the size delta is zero, so the content is
            // as wide as the view (900). The top pivot makes it grow downwards as the grid sets
            // its height.
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            var grid = content.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(200f, 200f);
            grid.Spacing = new Vector2(20f, 20f);
            grid.FitHeightToContent = true;
            var cell = new Template<Image>("Cell", parent =>
            {
                var image = GameObject.CreateUI("Cell", parent).AddComponent<Image>();
                image.Color = new Color(0.3f, 0.5f, 0.9f, 1f);
                return image;
            });
            // Four columns fit the width (4 × 200 + 3 × 20 = 860; a fifth would need 1080), so 40
            // cells filled row by row make ten rows, 2180 high against a view of 600.
            for (var i = 0; i < 40; i++) cell.Instantiate(content);
            scroll.Content = content;
            // With rows 220 apart, the view then covers 300 to 900 of the content: the second row
            // (220 to 420) and the fifth (880 to 1080) are cut by the mask, and others lie wholly
            // outside it.
            content.AnchoredPosition = new Vector2(0f, 300f);
        }

        private void Button(string label, Vector2 anchor)
        {
            var go = GameObject.CreateUI(label, Transform);
            go.RectTransform!.SetAnchor(anchor);
            go.RectTransform.SizeDelta = new Vector2(640f, 160f);
            go.AddComponent<Image>().Sprite = UIArt.Panel;
            go.GetComponent<Image>()!.Type = ImageType.Sliced;
            go.AddComponent<Button>();
            var text = GameObject.CreateUI("Label", go.Transform);
            text.RectTransform!.Stretch();
            text.AddComponent<Text>().Content = label;
        }

        /// <summary>
        /// The controller hears of the opening only when the fade completes. The callback captures
        /// the page, so it allocates per call, which happens on showing and not in each frame.
        /// </summary>
        public override void PlayShowAnimation() => fade!.Show(0.3f, onCompleted: () => UIController.OnPageOpened(this));

        public override void PlayHideAnimation() => fade!.Hide(0.3f, onCompleted: () => UIController.OnPageClosed(this));
    }

    /// <summary>
    /// The set-up creates this popup but does not show it, so it adds only what a closed page
    /// costs.
    /// </summary>
    public sealed class BenchPopup : UIPage, IPausePopup
    {
        private UIScaleAnimation? scale;

        public bool IsOpened => IsPageDisplayed;

        public override void Init() => scale = new UIScaleAnimation(Transform);

        public override void PlayShowAnimation() => scale!.Show(1.1f, 0.3f, onCompleted: () => UIController.OnPageOpened(this));

        public override void PlayHideAnimation() => scale!.Hide(1.1f, 0.3f, onCompleted: () => UIController.OnPageClosed(this));
    }
}

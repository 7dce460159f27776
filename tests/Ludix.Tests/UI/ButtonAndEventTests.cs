/*
 * Drives a button and a set of pointer handlers with simulated pointer input on a headless host.
 * Pointer calls are followed by RunFrames, and only then do the tests look at button state, the
 * click list or the recorded events. Setup builds the shared button scene, while the handler test
 * builds its own, with a recorder on the parent of the image under the pointer.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.UI;
using Ludix.UI.Events;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ButtonAndEventTests
{
    /// <summary>
    /// The middle of the 1080 × 1920 play area, so the point is the same whether y is counted from
    /// the top or from the bottom.
    /// </summary>
    private static readonly Vector2 centre = new(540f, 960f);

    /// <summary>
    /// Returns the host undisposed, so the caller has to wrap it in a using block. One frame has
    /// already run by then, and the click listener is attached before it.
    /// </summary>
    private static (HeadlessHost Host, Button Button, List<string> Clicks) Setup()
    {
        var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var image = UITestScene.Box("Play", canvas.Transform, centre, new Vector2(300f, 120f));
        var button = image.GameObject.AddComponent<Button>();
        var label = GameObject.CreateUI("Label", image.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "Play";
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        host.RunFrames(1);
        return (host, button, clicks);
    }

    [Fact]
    public void Press_and_release_over_the_button_clicks_once_with_pressed_feedback()
    {
        var (host, button, clicks) = Setup();
        using (host)
        {
            // The press lands 20 off the centre, within the button's half height of 60, and the
            // release comes at the centre: a small movement inside the button must not cost the
            // click.
            host.PressPointer(centre + new Vector2(0f, 20f));
            host.RunFrames(2);
            Assert.True(button.IsPressed);
            Assert.Equal(button.PressedColor, button.TargetGraphic!.StateTint);
            Assert.Equal(new Vector2(button.PressedScale), button.GameObject.RectTransform!.FeedbackScale);
            // Two frames of holding must not click; the click belongs to the release.
            Assert.Empty(clicks);

            host.ReleasePointer(centre);
            host.RunFrames(1);
            Assert.Equal(new[] { "click" }, clicks);
            Assert.False(button.IsPressed);
            Assert.Equal(Vector2.One, button.GameObject.RectTransform!.FeedbackScale);
        }
    }

    [Theory]
    [InlineData("released elsewhere")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("covered by a popup")]
    public void No_click_when(string situation)
    {
        var (host, button, clicks) = Setup();
        using (host)
        {
            // Stays at the centre except in the first case, so in the others a full press and
            // release happens at the button's place and only the changed state can stop the click.
            var release = centre;
            switch (situation)
            {
                case "released elsewhere":
                    release = centre + new Vector2(0f, 400f);
                    break;
                case "not interactable":
                    button.Interactable = false;
                    break;
                case "group not interactable":
                    // The group goes on the button's parent, not on the button, so the click is
                    // stopped only if the setting reaches down the hierarchy.
                    button.GameObject.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                    break;
                case "covered by a popup":
                    var popup = UITestScene.Canvas("Popup", sortingOrder: 1);
                    // The box spans the whole play area on a canvas of its own with sorting order
                    // 1, so it takes the press before the button does.
                    UITestScene.Box("Blocker", popup.Transform, centre, new Vector2(1080f, 1920f));
                    break;
            }
            host.PressPointer(centre);
            host.RunFrames(1);
            host.ReleasePointer(release);
            host.RunFrames(1);
            Assert.Empty(clicks);
        }
    }

    [Fact]
    public void Pointer_handlers_hear_enter_down_up_click_and_exit_in_order_through_the_parent_chain()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var panel = UITestScene.Box("Panel", canvas.Transform, centre, new Vector2(400f, 400f));
        var recorder = panel.GameObject.AddComponent<Recorder>();
        // The pointer will be over this icon, which has no handlers, so the events reach the
        // recorder only by climbing to the parent.
        var child = GameObject.CreateUI("Icon", panel.Transform).AddComponent<Image>();
        child.RectTransform.SizeDelta = new Vector2(50f, 50f);
        host.RunFrames(1);

        host.MovePointer(centre);
        host.RunFrames(1);
        host.PressPointer(centre);
        host.RunFrames(1);
        host.ReleasePointer(centre);
        host.RunFrames(1);
        // The panel spans 340 to 740 across, so x = 10 is well outside it and brings the exit.
        host.MovePointer(new Vector2(10f, 10f));
        host.RunFrames(1);

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder.Events);
    }

    /// <summary>
    /// Adds one word per callback to a single list, so the list's order is the order of the calls
    /// and a repeated or missing event shows up in the comparison.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }
}

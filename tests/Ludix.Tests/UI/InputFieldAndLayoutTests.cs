/*
 * Checks text entry in an input field and the stacking done by a vertical layout group. The field
 * tests press the field to focus it, queue characters or keys, and run a frame so they are applied
 * before the text is read. The layout test needs no frames: it forces a canvas update and compares
 * world corners with sums worked out from padding, spacing and row heights.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.UI;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class InputFieldAndLayoutTests
{
    private static readonly Vector2 centre = new(540f, 960f);

    [Fact]
    public void Input_field_takes_focus_on_press_filters_typing_deletes_and_submits_on_enter()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var background = UITestScene.Box("Code", canvas.Transform, centre, new Vector2(600f, 100f));
        var field = background.GameObject.AddComponent<InputField>();
        var text = GameObject.CreateUI("Text", background.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        field.TextComponent = text;
        field.CharacterLimit = 6;
        field.ContentType = InputContentType.Alphanumeric;
        var changes = new List<string>();
        var submitted = new List<string>();
        // Both listeners only append, so the lists hold each raised value in order and also show
        // how often the events fire.
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        host.RunFrames(1);

        // Typed before the field has focus, so it must be dropped for good: had it been kept, the
        // later text would begin with \"abab\".
        host.Type("ab");
        host.RunFrames(1);
        Assert.Equal(string.Empty, field.Text);

        host.PressPointer(centre);
        host.RunFrames(1);
        host.ReleasePointer();
        Assert.True(field.IsFocused);
        // Filtering comes before the limit counts. Without the dash and the space the input is
        // \"abcd12345\", and its first six characters are \"abcd12\"; a limit applied first would
        // leave only \"abcd\".
        host.Type("ab-c d12345");
        host.RunFrames(1);
        Assert.Equal("abcd12", field.Text);
        Assert.Equal("abcd12", text.Content);
        // Deleting works by two routes, the held key and a backspace character in the typed text.
        // Each removes one character here: \"abcd12\" to \"abcd1\" to \"abcd\".
        host.HoldKey(Key.Backspace);
        host.RunFrames(1);
        host.ReleaseKey(Key.Backspace);
        host.Type("\b");
        host.RunFrames(1);
        Assert.Equal("abcd", field.Text);

        host.HoldKey(Key.Enter);
        host.RunFrames(1);
        Assert.Equal(new[] { "abcd" }, submitted);
        Assert.False(field.IsFocused);
        // Typing raises one change for the whole batch rather than one per character, and neither
        // the text dropped before focus nor the submit adds an entry.
        Assert.Equal(new[] { "abcd12", "abcd1", "abcd" }, changes);
    }

    [Fact]
    public void Backspace_deletes_a_character_outside_the_basic_plane_whole()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var field = UITestScene.Box("Name", canvas.Transform, centre, new Vector2(600f, 100f)).GameObject.AddComponent<InputField>();
        host.PressPointer(centre);
        host.RunFrames(1);
        host.ReleasePointer();
        // Each U+1F600 is two UTF-16 chars, so the string holds six chars but four characters.
        // Deleting by char would leave half a surrogate pair behind.
        host.Type("a\U0001F600b\U0001F600");
        host.RunFrames(1);

        host.HoldKey(Key.Backspace);
        host.RunFrames(1);
        host.ReleaseKey(Key.Backspace);
        Assert.Equal("a\U0001F600b", field.Text);
        // Two backspaces in one batch take \"b\" and then the whole pair before it, leaving \"a\".
        host.Type("\b\b");
        host.RunFrames(1);
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void Vertical_layout_stacks_children_from_the_top_with_padding_spacing_and_alignment()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var list = GameObject.CreateUI("List", canvas.Transform);
        list.RectTransform!.SizeDelta = new Vector2(500f, 1000f);
        var group = list.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected corners below show.
        group.Padding = new RectOffset(10f, 20f, 30f, 40f);
        group.Spacing = 5f;
        group.ChildControlHeight = true;
        // Replaces the height of 1000 set above with what the rows need, here 310.
        group.FitHeightToContent = true;
        var heights = new[] { 100f, 50f, 80f };
        var rows = new RectTransform[heights.Length];
        for (var i = 0; i < heights.Length; i++)
        {
            var row = GameObject.CreateUI("Row" + i, list.Transform);
            row.AddComponent<LayoutElement>().PreferredHeight = heights[i];
            rows[i] = row.RectTransform!;
        }
        // An inactive child must add neither height nor spacing; one extra gap would already make
        // the list 5 taller than expected.
        var hidden = GameObject.CreateUI("Hidden", list.Transform);
        hidden.SetActive(false);

        Canvas.ForceUpdateCanvases();

        Assert.Equal(30f + 100f + 50f + 80f + 2 * 5f + 40f, list.RectTransform.Size.Y, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        // The list is centred on 960 and 310 tall, so its top is at 1115. The first row then runs
        // from 1085 down to 985 and the second starts at 980. Corner 0 is bottom-left, 1 top-left
        // and 2 top-right.
        var listTop = 960f + list.RectTransform.Size.Y / 2f;
        var listLeft = 540f - 250f;
        var expectedTop = listTop - 30f;
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].GetWorldCorners(corners);
            Assert.Equal(expectedTop, corners[1].Y, 2);
            Assert.Equal(expectedTop - heights[i], corners[0].Y, 2);
            Assert.Equal(listLeft + 10f, corners[0].X, 2);
            Assert.Equal(listLeft + 500f - 20f, corners[2].X, 2);
            expectedTop -= heights[i] + 5f;
        }
    }
}

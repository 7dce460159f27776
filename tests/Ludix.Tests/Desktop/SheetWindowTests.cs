using System.Diagnostics;
using System.Numerics;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Overlay;
using Ludix.Rendering;
using Ludix.UI;
using Raylib_cs;

namespace Ludix.Tests.Desktop;

/// <summary>
/// The host's sheets in a real window with the real fonts, in the portrait window and in a wide one: every text stays
/// inside its box (the longest words the sign-in and terms sheets show), an error stands under the field it concerns,
/// and a player who clicks into the password field and presses Enter submits the sheet.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SheetWindowTests
{
    private const string LONG_ERROR = "Too many attempts. Please wait 120 seconds and try again.";

    private static SurfaceSheet SignIn(List<SurfacePress> presses) => new(
        "sign_in",
        "Sign in",
        "Sign in to keep your progress safe online, or play as a guest on this device.",
        new[] { new SurfaceField("name", "Name", CharacterLimit: 24), new SurfaceField("password", "Password", Masked: true, CharacterLimit: 128) },
        new[] { new SurfaceButton("sign_in", "Sign in", Primary: true), new SurfaceButton("create_account", "Create account"), new SurfaceButton("guest", "Continue as guest") },
        presses.Add);

    private static SurfaceSheet Terms(List<SurfacePress> presses) => new(
        "terms",
        "Terms of service",
        "To play online, please accept the terms of service and the privacy policy (version 2026-01).",
        Array.Empty<SurfaceField>(),
        new[] { new SurfaceButton("accept", "Accept", Primary: true), new SurfaceButton("decline", "Decline") },
        presses.Add,
        string.Join("\n\n", Enumerable.Range(1, 40).Select(i => $"{i}. Every clause of the terms wraps inside the box, however wide the window is.")));

    [X11InputTheory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Sheet_texts_stay_in_their_boxes_errors_stand_under_their_field_and_Enter_in_the_password_submits(int width, int height)
    {
        using var fake = new X11FakeInput();
        var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", $"{width}x{height}", "--mute" }));
        var presses = new List<SurfacePress>();
        NativeSurface? surface = null;
        Assert.True(host.Open(_ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            surface = NativeSurface.EnsureExists();
        }));
        try
        {
            surface!.ShowSheet(Terms(presses));
            Frames(host, 3);
            AssertTextsInside(surface);

            surface.ShowSheet(SignIn(presses));
            Frames(host, 3);
            surface.SetSheetError("sign_in", "password", "The name or the password is wrong.");
            Frames(host, 2);
            AssertTextsInside(surface);
            AssertUnder(surface, "password", "The name or the password is wrong.");
            surface.SetSheetError("sign_in", null, LONG_ERROR);
            Frames(host, 2);
            AssertTextsInside(surface);

            // Keys go to the window under the pointer on a display without a window manager.
            var window = Raylib.GetWindowPosition();
            Assert.True(surface.TryGetFieldCenter("password", out var field));
            fake.MoveTo((int)(window.X + field.X), (int)(window.Y + field.Y));
            fake.Click();
            Until(host, () => surface.KeyboardFocus?.Name == "password");
            fake.Tap('k');
            Until(host, () => surface.Error.Length == 0);
            fake.Tap(X11FakeInput.XK_RETURN);
            Until(host, () => presses.Count > 0);
        }
        finally
        {
            host.Close();
            NativeSurface.ClearPending();
        }
        var press = Assert.Single(presses);
        Assert.Equal(("sign_in", "k"), (press.ButtonId, press.Fields["password"]));
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count && host.Step(); i++) host.WaitForNextFrame();
    }

    /// <summary>Steps frames until the condition holds; real input can take a moment on a busy machine.</summary>
    private static void Until(DesktopHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 10 && host.Step()) host.WaitForNextFrame();
        Assert.True(condition());
    }

    /// <summary>Each text's laid-out lines fit its rectangle (a scrolled document's own box is its viewport), and each rectangle is on the panel.</summary>
    private static void AssertTextsInside(NativeSurface surface)
    {
        var panel = Bounds(surface.GameObject.GetComponentsInChildren<Ludix.UI.Image>().Single(i => i.GameObject.Name == "Panel").GameObject.RectTransform!);
        foreach (var text in surface.GameObject.GetComponentsInChildren<Text>())
        {
            if (!text.GameObject.ActiveInHierarchy || text.Content.Length == 0) continue;
            var size = text.GameObject.RectTransform!.Rect.Size;
            var laid = text.Layout.ContentSize;
            var inScroll = text.GameObject.Transform.Parent?.GameObject.GetComponent<ScrollRect>() != null;
            Assert.True(laid.X <= size.X + 0.5f && (inScroll || laid.Y <= size.Y + 0.5f), $"'{text.Content}' needs {laid} in a box of {size}");
            var box = Bounds(inScroll ? (RectTransform)text.Transform.Parent! : text.GameObject.RectTransform!);
            // The title rides on its ribbon across the panel's top edge; everything else is on the panel.
            var ribbon = text.Transform.Parent?.GameObject.Name == "Ribbon" ? Bounds((RectTransform)text.Transform.Parent!) : panel;
            Assert.True(box.Min.X >= ribbon.Min.X && box.Max.X <= ribbon.Max.X && box.Min.Y >= ribbon.Min.Y && box.Max.Y <= ribbon.Max.Y, $"'{text.Content}' is outside its panel");
        }
    }

    private static void AssertUnder(NativeSurface surface, string field, string error)
    {
        var fieldBox = Bounds(surface.GameObject.GetComponentsInChildren<InputField>().Single(f => f.GameObject.Name == field).GameObject.RectTransform!);
        var errorBox = Bounds(surface.GameObject.GetComponentsInChildren<Text>().Single(t => t.Content == error).GameObject.RectTransform!);
        Assert.InRange(fieldBox.Min.Y - errorBox.Max.Y, 0f, 20f);
        Assert.InRange(MathF.Abs(fieldBox.Min.X - errorBox.Min.X), 0f, 20f);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}

/*
 * Checks how a window is fitted with a portrait play area and how the camera maps between screen
 * pixels and world units inside it. Letterbox.Fit is tested as a plain calculation; the camera
 * tests need a HeadlessHost, since the camera reads the screen size and play area origin held
 * there. Screen y grows downward and world y upward, so the signs flip between the two.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Rendering;

namespace Ludix.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class LetterboxAndCameraTests
{
    /// <summary>
    /// The area is 9:16. For 1280 × 720, 720 × 9 / 16 gives a width of 405, and half of the
    /// remaining 875 is 437.5, cut to 437. For 1000 × 1000, the width 562.5 becomes 563 and the
    /// margin 218.5 becomes 218. A zero or negative window size still gives a 1 × 1 area.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(1000, 1000, 218, 0, 563, 1000)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, -5, 0, 0, 1, 1)]
    public void Play_area_is_the_largest_centred_portrait_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new PixelRect(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    [Fact]
    public void Camera_shows_the_reference_area_at_100_pixels_per_unit_and_maps_points_both_ways()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();

        Assert.Same(camera, Camera.Main);
        Assert.Equal(new PixelRect(0, 0, 1080, 1920), camera.PixelRect);
        Assert.Equal(100f, camera.PixelsPerUnit, 3);
        AssertClose(new Vector3(0f, 0f, 0f), camera.ScreenToWorldPoint(new Vector2(540f, 960f)));
        // At 100 pixels per unit, half of 1080 is 5.4 units and half of 1920 is 9.6, so the
        // top-left pixel is (-5.4, 9.6).
        AssertClose(new Vector3(-5.4f, 9.6f, 0f), camera.ScreenToWorldPoint(Vector2.Zero));
        AssertClose(new Vector3(5.4f, -9.6f, 0f), camera.ScreenToWorldPoint(new Vector2(1080f, 1920f)));

        // Moves the camera off the origin, so the round trip holds only if both directions take
        // its position into account.
        camera.Transform.LocalPosition = new Vector3(2f, -1f, -10f);
        var world = new Vector3(3.25f, 4.5f, 0f);
        var screen = camera.WorldToScreenPoint(world);
        AssertClose(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void Camera_maps_window_points_through_a_letterboxed_play_area()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // A 1280 × 720 window: the host reports the play area's size and where it starts.
        var area = Letterbox.Fit(1280, 720);
        // Size and origin are set separately, and the camera needs both: without the origin,
        // points would be off by the 437-pixel left margin.
        Screen.SetSize(area.Width, area.Height);
        PlayArea.SetOrigin(area.X, area.Y);

        Assert.Equal(area, camera.PixelRect);
        AssertClose(Vector3.Zero, camera.ScreenToWorldPoint(new Vector2(area.X + area.Width / 2f, area.Height / 2f)));
        AssertClose(new Vector3(-camera.OrthographicHalfWidth, 9.6f, 0f), camera.ScreenToWorldPoint(new Vector2(area.X, 0f)));
        var screen = camera.WorldToScreenPoint(new Vector3(1f, 2f, 0f));
        // The 720 pixels span 19.2 units, or 37.5 pixels per unit, so world x = 1 lands at 437 +
        // 202.5 + 37.5 = 677.
        Assert.Equal(area.X + area.Width / 2f + 1f * camera.PixelsPerUnit, screen.X, 3);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_of_the_running_engine()
    {
        // This host is disposed with its camera still in place. The next engine must start with no
        // main camera rather than find the old one.
        using (var first = new HeadlessHost())
        {
            new GameObject("Old").AddComponent<Camera>();
        }
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = new GameObject("A").AddComponent<Camera>();
        var b = new GameObject("B").AddComponent<Camera>();
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }

    /// <summary>
    /// Compares by distance, within a thousandth of a unit, because the mapping goes through float
    /// division.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}

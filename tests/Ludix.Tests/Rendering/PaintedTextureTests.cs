/*
 * Checks background painting of textures from three sides: the ready flag with a read that blocks,
 * a painter that throws, and the wait for outstanding jobs. Painters are held on an event, so each
 * order of steps is forced by the test and not left to timing. The failure case also captures the
 * log and keeps the console quiet meanwhile.
 */
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Ludix.Tests.Rendering;

/// <summary>Textures painted on a worker: not drawable until painted, their pixels read as painted, and a failed painting leaves them clear.</summary>
[Collection(EngineCollection.Name)]
public sealed class PaintedTextureTests
{
    [Fact]
    public void A_texture_is_not_ready_while_its_worker_paints_and_a_read_waits_for_the_picture()
    {
        using var gate = new ManualResetEventSlim();
        var texture = Texture2D.PaintInBackground(4, 3, "Held", pixels =>
        {
            // Without this hold the worker could finish before the test sees IsReady as false.
            gate.Wait();
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)i, 0, 0, 255);
        });

        Assert.False(texture.IsReady);
        gate.Set();

        // Pixels run row by row, so (3, 1) in a texture 4 wide is index 1 * 4 + 3 = 7, the red
        // value painted there.
        Assert.Equal(new Color32(7, 0, 0, 255), texture.GetPixel32(3, 1));
        Assert.True(texture.IsReady);
        Assert.Equal(12, texture.GetPixels32().Length);
    }

    [Fact]
    public void A_painting_that_fails_leaves_the_texture_clear_and_says_which_one()
    {
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var texture = Texture2D.PaintInBackground(2, 2, "Broken", pixels =>
        {
            pixels[0] = new Color32(255, 255, 255, 255);
            throw new InvalidOperationException("no paint");
        });

        // Pixel 0 was already white when the painter threw, so partial work has to be discarded
        // too.
        Assert.All(texture.GetPixels32().ToArray(), p => Assert.Equal(default, p));
        Assert.True(texture.IsReady);
        Assert.Equal(new[] { "[Texture]: Painting 'Broken' failed: no paint" }, log.Messages(LogLevel.Error));
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public async Task Waiting_for_background_painting_returns_only_after_every_job_has_ended()
    {
        using var gate = new ManualResetEventSlim();
        using var waiting = new ManualResetEventSlim();
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Texture2D.PaintInBackground(2, 2, "Slow", _ =>
        {
            gate.Wait();
            order.Enqueue("painted");
        });
        var waiter = Task.Run(() =>
        {
            waiting.Set();
            Texture2D.WaitForBackgroundPainting();
            order.Enqueue("waited");
        });

        // The waiter task is running by now but may not be inside its wait yet; the expected order
        // holds either way.
        waiting.Wait();
        gate.Set();
        await waiter;

        Assert.Equal(new[] { "painted", "waited" }, order.ToArray());
    }
}

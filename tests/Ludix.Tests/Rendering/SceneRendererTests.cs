/*
 * Checks the scene renderer's sorting, the pixels it produces and its memory use. The first two
 * tests call Build directly and read the sorted list or the draw list; the last installs the
 * renderer in the engine, so that running frames drives it. A main camera is created in each test
 * before drawing, as world positions are turned into pixels through it.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;
using Ludix.Rendering.Particles;
using Ludix.UI;

namespace Ludix.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class SceneRendererTests
{
    /// <summary>
    /// Covers 1 × 1 world unit: 100 pixels at 100 pixels per unit. The quad test's numbers rest on
    /// this size.
    /// </summary>
    private static Sprite UnitSprite()
    {
        var texture = new Texture2D(100, 100);
        return Sprite.FromTexture(texture);
    }

    /// <summary>
    /// Creates a renderer at the origin with the given depth and sort keys. Creation order counts
    /// as the last sort key, so the order of calls matters to the caller.
    /// </summary>
    private static SpriteRenderer Add(string name, int layer, int order, float z, Sprite sprite)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void World_draws_by_layer_then_order_then_farther_z_then_creation_and_skips_hidden_renderers()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var sprite = UnitSprite();
        // The values set the keys against each other. "top" has the lowest order but a higher
        // layer, so it comes last; "low" has the nearest z but a lower order, so it comes first.
        // Among the four with order 3, z runs 2, 0, 0, -1, and the tie at 0 falls to "first",
        // which was created earlier.
        var top = Add("top", 1, -5, 0f, sprite);
        var near = Add("near", 0, 3, -1f, sprite);
        var far = Add("far", 0, 3, 2f, sprite);
        var first = Add("first", 0, 3, 0f, sprite);
        var second = Add("second", 0, 3, 0f, sprite);
        var low = Add("low", 0, -1, -50f, sprite);
        // Hidden in two ways, by the component here and by the whole object on the next line.
        // Neither may appear in the sorted list.
        Add("disabled", 0, 0, 0f, sprite).Enabled = false;
        Add("inactive", 0, 0, 0f, sprite).GameObject.SetActive(false);
        var renderer = new SceneRenderer();

        renderer.Build();

        // Reads the list back by index, from the first drawn to the last.
        var order = Enumerable.Range(0, renderer.SortedCount).Select(i => renderer.SortedAt(i).Name).ToArray();
        Assert.Equal(new[] { low.Name, far.Name, first.Name, second.Name, near.Name, top.Name }, order);
    }

    [Fact]
    public void Sprite_quad_lands_on_the_pixels_the_camera_maps_it_to()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var r = Add("block", 0, 0, 0f, UnitSprite());
        // Replaces the position that Add gave it. The scale doubles the width only, so a mix-up of
        // the axes would show.
        r.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var renderer = new SceneRenderer();

        renderer.Build();

        // One sprite must give exactly one command, so the vertices read below belong to it alone.
        var command = Assert.Single(renderer.DrawList.Commands.ToArray());
        Assert.Equal(DrawCommandKind.Triangles, command.Kind);
        var points = renderer.DrawList.Vertices.ToArray().Select(v => v.Position).ToArray();
        // 2 × 1 units centred at (1, 2): x 0..2 units, y 1.5..2.5 units; pixels from the top-left of 1080 × 1920.
        Assert.Equal(540f, points.Min(p => p.X), 2);
        Assert.Equal(740f, points.Max(p => p.X), 2);
        // World y grows upward and pixel y downward, so the quad's top at 2.5 units gives the
        // smallest y, 960 - 250 = 710.
        Assert.Equal(960f - 250f, points.Min(p => p.Y), 2);
        Assert.Equal(960f - 150f, points.Max(p => p.Y), 2);
    }

    [Fact]
    public void Steady_frames_of_sprites_text_particles_meshes_and_ui_allocate_nothing()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D(32, 32), 32f, new Vector4(8f, 8f, 8f, 8f));
        // Mixes three sorting orders, differing depths and both draw modes, so that sorting and
        // the two ways of building sprite geometry are part of what is measured.
        for (var i = 0; i < 64; i++) Add("b" + i, 0, i % 3, i * 0.01f, sprite).DrawMode = i % 2 == 0 ? SpriteDrawMode.Simple : SpriteDrawMode.Sliced;
        var label = new GameObject("Combo").AddComponent<TextRenderer>();
        label.Text = "Combo x3";
        var particles = new GameObject("Sparks").AddComponent<ParticleSystem>();
        particles.Looping = true;
        // At 200 a second and half a second of life, about 100 particles are alive once the system
        // has settled, with births and deaths going on during the measurement.
        particles.EmissionRate = 200f;
        particles.StartLifetime = 0.5f;
        particles.Play();
        var mesh = new GameObject("Outline").AddComponent<MeshRenderer>();
        mesh.Mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = GameObject.CreateUI("Panel", canvas.Transform);
        panel.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        for (var i = 0; i < 4; i++)
        {
            var row = GameObject.CreateUI("Row" + i, panel.Transform);
            row.AddComponent<Image>().Type = ImageType.Filled;
            var text = GameObject.CreateUI("Text", row.Transform).AddComponent<Text>();
            text.Content = "Level " + i;
        }
        var renderer = new SceneRenderer();
        host.Engine.Renderer = renderer;
        // Warm-up: one-time allocations, such as growing buffers, have to happen before the count
        // starts.
        host.RunFrames(60);

        // Counts only the calling thread, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: a renderer that drew nothing would allocate nothing too.
        // The count must exceed 64 × 6 = 384.
        Assert.True(renderer.DrawList.VertexCount > 64 * 6, $"Only {renderer.DrawList.VertexCount} vertices were drawn.");
        Assert.Equal(0, allocated);
    }
}

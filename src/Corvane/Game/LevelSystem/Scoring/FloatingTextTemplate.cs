using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// How a floating text looks and moves: it pops from zero to its scale while drifting by an offset, then fades out,
/// drawn with a dark outline so it reads over any block colour. A combo text may carry a splash.
/// <see cref="Spawn(Vector3, string, Color, HorizontalSpan)"/> builds one at a world position.
/// </summary>
public sealed class FloatingTextTemplate
{
    public const string OBJECT_NAME = "[Floating Text]";
    public const string OUTLINE_OBJECT_NAME = "[Outline]";

    /// <summary>The outline's colour: the night blue of the background, nearly opaque.</summary>
    public static readonly Color OUTLINE_COLOR = Color.FromBytes(14, 16, 32, 235);

    // Eight directions around the glyphs make an even outline of the text's own shape.
    private static readonly Vector2[] outlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    public float scale = 1f;

    public float scaleDuration = 0.35f;

    public Vector3 moveOffset = new(0f, 1.2f, 0f);

    public float moveDuration = 0.9f;

    public float fadeDuration = 0.25f;

    public float fontSize = 0.8f;

    /// <summary>The outline's thickness as a share of the font size; 0 draws none.</summary>
    public float outlineWidth = 0.07f;

    public int sortingOrder = 30;

    /// <summary>The splash played once as the text appears (combo texts); null for none.</summary>
    public SplashParticleTemplate? splash;

    /// <summary>A text kept inside the visible width only.</summary>
    public FloatingText Spawn(Vector3 position, string text, Color color) => Spawn(position, text, color, HorizontalSpan.Unbounded);

    /// <summary>A text kept inside the span (the board) and the visible width; a text too wide for them is drawn smaller.</summary>
    public FloatingText Spawn(Vector3 position, string text, Color color, HorizontalSpan span)
    {
        var go = new GameObject(OBJECT_NAME);
        go.Transform.Position = position;
        go.Transform.LocalScale = Vector3.Zero;
        var outline = CreateOutline(go.Transform, text);
        var label = go.AddComponent<TextRenderer>();
        Configure(label, text, color, sortingOrder);
        var splashSystem = splash?.Spawn(position, color);
        var floating = go.AddComponent<FloatingText>();
        floating.Play(this, label, outline, splashSystem, span);
        return floating;
    }

    /// <summary>A copy with another scale (a combo tier's own).</summary>
    public FloatingTextTemplate WithScale(float newScale) => new()
    {
        scale = newScale,
        scaleDuration = scaleDuration,
        moveOffset = moveOffset,
        moveDuration = moveDuration,
        fadeDuration = fadeDuration,
        fontSize = fontSize,
        outlineWidth = outlineWidth,
        sortingOrder = sortingOrder,
        splash = splash,
    };

    private TextRenderer[] CreateOutline(Transform parent, string text)
    {
        if (outlineWidth <= 0f) return Array.Empty<TextRenderer>();
        var renderers = new TextRenderer[outlineDirections.Length];
        var offset = outlineWidth * fontSize;
        for (var i = 0; i < renderers.Length; i++)
        {
            var child = new GameObject(OUTLINE_OBJECT_NAME, parent);
            child.Transform.LocalPosition = new Vector3(outlineDirections[i] * offset, 0f);
            renderers[i] = child.AddComponent<TextRenderer>();
            Configure(renderers[i], text, OUTLINE_COLOR, sortingOrder - 1);
        }
        return renderers;
    }

    private void Configure(TextRenderer renderer, string text, Color color, int order)
    {
        renderer.Text = text;
        renderer.Color = color;
        renderer.FontSize = fontSize;
        renderer.FontStyle = FontStyle.Bold;
        renderer.SortingOrder = order;
    }
}

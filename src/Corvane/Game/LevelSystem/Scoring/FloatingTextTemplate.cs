using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// How a floating text looks and moves: it pops from zero to its scale while drifting by an offset, then fades out.
/// <see cref="Spawn"/> builds one at a world position.
/// </summary>
public sealed class FloatingTextTemplate
{
    public const string OBJECT_NAME = "[Floating Text]";

    public float scale = 1f;

    public float scaleDuration = 0.35f;

    public Vector3 moveOffset = new(0f, 1.2f, 0f);

    public float moveDuration = 0.9f;

    public float fadeDuration = 0.25f;

    public float fontSize = 0.8f;

    public int sortingOrder = 30;

    public FloatingText Spawn(Vector3 position, string text, Color color)
    {
        var go = new GameObject(OBJECT_NAME);
        go.Transform.Position = position;
        go.Transform.LocalScale = Vector3.Zero;
        var label = go.AddComponent<TextRenderer>();
        label.Text = text;
        label.Color = color;
        label.FontSize = fontSize;
        label.FontStyle = FontStyle.Bold;
        label.SortingOrder = sortingOrder;
        var floating = go.AddComponent<FloatingText>();
        floating.Play(this, label);
        return floating;
    }
}

using System.Numerics;
using Ludix;

namespace Corvane;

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

    /// <summary>
    /// Attaches the component that draws the string. The engine has no world text yet, so by default no label is
    /// attached and the text lives only in <see cref="FloatingText.Text"/>; the desktop build plugs its text renderer in here.
    /// </summary>
    public static Func<GameObject, FloatingTextTemplate, IFloatingTextLabel?>? LabelFactory { get; set; }

    public FloatingText Spawn(Vector3 position, string text, Color color)
    {
        var go = new GameObject(OBJECT_NAME);
        go.Transform.Position = position;
        go.Transform.LocalScale = Vector3.Zero;
        var floating = go.AddComponent<FloatingText>();
        floating.Play(this, text, color, LabelFactory?.Invoke(go, this));
        return floating;
    }
}

using System.Numerics;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Modules.UI.Cloud;

/// <summary>Builds a coin-cloud case in code: from an element template, or from a sprite drawn at a given size.</summary>
public sealed class FloatingCloudSettings
{
    public const float DEFAULT_RADIUS = 200f;

    public string name;
    public float cloudRadius = DEFAULT_RADIUS;
    public Template? template;
    public AudioClip? appearAudioClip;
    public AudioClip? collectAudioClip;

    public FloatingCloudSettings(string name, Template template)
    {
        this.name = name;
        this.template = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>A case whose element is an image of the sprite at the size (reference units).</summary>
    public FloatingCloudSettings(string name, Sprite sprite, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        this.name = name;
        template = new Template<Image>(name, parent =>
        {
            var image = GameObject.CreateUI(name, parent).AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.RectTransform.SizeDelta = size;
            return image;
        });
    }

    public FloatingCloudCase ToCase() => new()
    {
        name = name,
        template = template,
        appearAudioClip = appearAudioClip,
        collectAudioClip = collectAudioClip,
        cloudRadius = cloudRadius,
    };
}

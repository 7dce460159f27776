using Ludix.Core;

namespace Ludix.UI;

/// <summary>How scene objects become UI elements: an object whose transform is a <see cref="UI.RectTransform"/>.</summary>
public static class UIObjects
{
    extension(GameObject)
    {
        /// <summary>Creates an object whose transform is a <see cref="UI.RectTransform"/> (a UI element).</summary>
        public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, static owner => new RectTransform(owner));
    }

    extension(GameObject gameObject)
    {
        /// <summary>The transform as a rectangle; only UI elements have one (test others with <c>Transform is RectTransform</c>).</summary>
        public RectTransform RectTransform =>
            gameObject.Transform as RectTransform ?? throw new InvalidOperationException($"'{gameObject.Name}' is not a UI element.");
    }
}

using Ludix;

namespace Corvane;

/// <summary>What draws a floating text's string; the template's label factory attaches one to each floating text.</summary>
public interface IFloatingTextLabel
{
    void Show(string text, Color color, float fontSize);

    /// <summary>The text's opacity as it fades.</summary>
    void SetAlpha(float alpha);
}

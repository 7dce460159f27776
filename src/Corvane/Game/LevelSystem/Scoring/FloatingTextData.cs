using Ludix.AudioSystem;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>A combo tier: from which combo counter it applies, its floating text, colour, sound and text ("{combo}" is replaced).</summary>
public sealed class FloatingTextData
{
    public int comboLevel;

    public FloatingTextTemplate? floatingTextTemplate;

    public Color color = Color.White;

    public AudioClip? audioClip;

    public string text = string.Empty;
}

namespace Ludix.Rendering.Text;

/// <summary>The face a text is drawn with.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}

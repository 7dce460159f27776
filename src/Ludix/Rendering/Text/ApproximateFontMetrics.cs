namespace Ludix.Rendering.Text;

/// <summary>Plausible proportional measures for hosts without a font (the headless host): stable and good enough for layout tests.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    private readonly float scale;

    public ApproximateFontMetrics(float widthScale = 1f) => scale = widthScale;

    public float Ascent => 0.93f;

    public float Descent => 0.24f;

    public float Advance(int codepoint)
    {
        float width = codepoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.39f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.7f,
            < 32 => 0f,
            _ => 0.58f,
        };
        return width * scale;
    }
}

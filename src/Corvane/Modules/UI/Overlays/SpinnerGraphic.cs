using System.Numerics;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.UI.Overlays;

/// <summary>A loading spinner drawn as a ring of dots that fade around the circle; its object turns it.</summary>
public sealed class SpinnerGraphic : Graphic
{
    public const int DOTS = 10;

    protected override void OnPopulate(in UIDrawContext context)
    {
        var centre = (context.Min + context.Max) * 0.5f;
        var radius = MathF.Min(context.Size.X, context.Size.Y) * 0.5f;
        var dot = radius * 0.16f;
        for (var i = 0; i < DOTS; i++)
        {
            var angle = i * (MathF.Tau / DOTS);
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (radius - dot);
            var fade = 0.2f + 0.8f * i / (DOTS - 1);
            context.AddRect(p - new Vector2(dot), p + new Vector2(dot), Color with { A = Color.A * fade });
        }
    }
}

using Ludix.UI;

namespace Corvane.Benchmarks;

/// <summary>A plain UI graphic for the tween benchmark to colour.</summary>
internal sealed class TweenBenchGraphic : Graphic
{
}

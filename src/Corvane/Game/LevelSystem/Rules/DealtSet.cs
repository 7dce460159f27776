using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>A set of figures handed to the dock, each with the colour it is drawn in (slot i gets <c>Figures[i]</c> in <c>Colors[i]</c>).</summary>
public sealed record DealtSet(LevelFigure[] Figures, ElementSpriteType[] Colors);

namespace Corvane.Callbacks;

/// <summary>A callback without arguments, shared by the game's modules (completion of tweens, page closings, timers).</summary>
public delegate void SimpleCallback();

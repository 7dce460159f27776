namespace Corvane.Callbacks;

/// <summary>A callback with one bool, shared by the game's modules (a popup's result, a panel that reports whether it succeeded).</summary>
public delegate void SimpleBoolCallback(bool value);

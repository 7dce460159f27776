namespace Corvane.Modules.Initialization;

/// <summary>The frame rates the screen settings may ask for.</summary>
public enum AllowedFrameRates
{
    Rate30 = 30,
    Rate60 = 60,
    Rate90 = 90,
    Rate120 = 120,
}

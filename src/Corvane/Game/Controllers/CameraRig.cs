using Ludix.UI;

namespace Corvane.Game.Controllers;

/// <summary>
/// The camera's shake of this run: the scene's <see cref="CameraController"/>, the game page shaken with it, and the
/// shake's own random numbers (so cosmetic effects never move the game's random sequence, and a cold start shakes as a
/// fresh process does).
/// </summary>
public sealed class CameraRig
{
    public const int SHAKE_SEED = 0x5eed;

    public CameraController? Controller { get; set; }

    /// <summary>The game page shaken with the camera; set by the page when it opens.</summary>
    public RectTransform? PageShakeTarget { get; set; }

    public Random ShakeRandom { get; } = new(SHAKE_SEED);
}

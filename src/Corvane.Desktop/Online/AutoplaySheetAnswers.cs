using System.Numerics;
using HostSdk;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Overlay;
using Ludix.Timing;
using NuvaroSDK.Host;

namespace Corvane.Desktop.Online;

/// <summary>
/// In attract mode the bot is the player from the very first frame: the host SDK's sign-in and terms sheets of a first
/// start are answered as a guest who accepts, pressed through the same pointer a player uses. It leaves once the
/// online start is ready, before the bot takes the pointer for the game.
/// </summary>
internal sealed class AutoplaySheetAnswers : Component
{
    public const string OBJECT_NAME = "[Autoplay Sheets]";

    /// <summary>Seconds the bot looks at a sheet before pressing, as a player would.</summary>
    private const float LOOK_SECONDS = 0.6f;

    private static readonly string[] answers = [SdkSheetButtons.GUEST, SdkSheetButtons.ACCEPT];

    private string? sheet;
    private float shownAt;
    private Vector2 pressedAt;
    private bool pressed;

    public static void Create()
    {
        var go = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<AutoplaySheetAnswers>();
    }

    protected override void Update()
    {
        if (pressed)
        {
            // Let go on the frame after the press, so the surface sees a whole click.
            PointerOverride.Set(pressedAt, false);
            pressed = false;
            return;
        }
        if (NuvaroSdkBootstrap.IsReady)
        {
            PointerOverride.Clear();
            GameObject.Destroy(GameObject);
            return;
        }
        var open = NativeSurface.Current?.OpenSheetId;
        if (open != sheet)
        {
            sheet = open;
            shownAt = Time.RealtimeSinceStartup;
        }
        if (open == null || Time.RealtimeSinceStartup - shownAt < LOOK_SECONDS) return;
        foreach (var answer in answers)
        {
            if (!NativeSurface.Current!.TryGetButtonCenter(answer, out var centre)) continue;
            pressedAt = centre;
            PointerOverride.Set(centre, true);
            pressed = true;
            // The same sheet may come back (a failed attempt); look at it again before the next press.
            shownAt = Time.RealtimeSinceStartup;
            return;
        }
    }
}

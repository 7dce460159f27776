using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.UI;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Physics;

namespace Corvane.Game.Controllers;

/// <summary>
/// The touch-ray controller: turns a press into a click on a scene object. When "Click" was pressed this frame, no
/// popup page is open and the game page is shown, it casts through the main camera at the pointer (UI first, which
/// blocks) and calls the click handler of the first object hit.
/// </summary>
public sealed class RaycastController : Component
{
    /// <summary>Plays the click particle at the pointer on every press that reaches the world.</summary>
    public bool clickParticle;

    public const string CLICK_PARTICLE_NAME = "Click";

    public static RaycastController? Instance => SceneSlot<RaycastController>.Current;

    public void Init() => SceneSlot<RaycastController>.Set(this);

    protected override void Update()
    {
        if (!InputController.ClickPressedThisFrame) return;
        if (UIGame.IsBoardInputBlocked) return;
        var hit = Physics2D.RaycastScreen(InputController.PointerPosition);
        if (hit.IsUI) return;
        if (clickParticle) ParticlesController.PlayParticle(CLICK_PARTICLE_NAME, InputController.PointerWorldPosition);
        var target = hit.Collider?.GameObject.GetComponent<IClickableObject>();
        target?.OnObjectClicked();
    }

    protected override void OnDestroy()
    {
        SceneSlot<RaycastController>.Clear(this);
    }
}

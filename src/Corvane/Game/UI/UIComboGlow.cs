/*
 * Build places one glow image and a ring of sparkles, all fully transparent. Play and Stop only
 * set a flag; Update does the work, moving a shared alpha towards that flag's goal and deriving
 * every colour, position and scale from it and a running angle. Calling either one repeatedly is
 * therefore harmless.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The combo effect of a score panel: sparkles that circle and twinkle around the score while a combo runs. Playing
/// and stopping fade it, so it never pops.
/// </summary>
public sealed class UIComboGlow : Component
{
    public const int SPARKLES = 6;
    /// <summary>
    /// Alpha change per second: a full fade takes 1 / 4 = 0.25 s.
    /// </summary>
    public const float FADE_SPEED = 4f;

    private readonly Image?[] sparkles = new Image?[SPARKLES];
    private Image? glow;
    /// <summary>
    /// Half the built size, as ellipse radii: 520 by 190 gives 260 and 95.
    /// </summary>
    private Vector2 radius;
    private float alpha;
    private float angle;

    public bool IsPlaying { get; private set; }

    public static UIComboGlow Build(RectTransform parent, Vector2 size, Color color)
    {
        var rect = UIKit.Centered("Combo Glow", parent, size, Vector2.Zero);
        var effect = rect.GameObject.AddComponent<UIComboGlow>();
        effect.radius = size * 0.5f;
        effect.glow = UIKit.Icon(UIKit.Stretched("Glow", rect), UIKitArt.Glow, color with { A = 0f });
        for (var i = 0; i < SPARKLES; i++)
        {
            var sparkle = UIKit.Centered("Sparkle " + i, rect, new Vector2(54f, 54f), Vector2.Zero);
            effect.sparkles[i] = UIKit.Icon(sparkle, UIKitArt.Sparkle, color with { A = 0f });
        }
        return effect;
    }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var goal = IsPlaying ? 1f : 0f;
        // The exact comparison works because the clamp below lands on 0 itself, and that last
        // frame still writes the transparent colours.
        if (alpha == 0f && goal == 0f) return;
        alpha = alpha < goal ? Math.Min(goal, alpha + dt * FADE_SPEED) : Math.Max(goal, alpha - dt * FADE_SPEED);
        angle += dt * 1.4f;
        if (glow != null) glow.Color = glow.Color with { A = 0.35f * alpha };
        for (var i = 0; i < SPARKLES; i++)
        {
            var sparkle = sparkles[i];
            if (sparkle == null) continue;
            // Spreads the sparkles evenly, 60 degrees apart for six.
            var a = angle + i * MathF.Tau / SPARKLES;
            sparkle.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(a) * radius.X, MathF.Sin(a) * radius.Y);
            // Ranges from 0.1 to 1, so the scale below runs from 0.65 to 1.1; the 1.7 offset keeps
            // neighbours out of step.
            var twinkle = 0.55f + 0.45f * MathF.Sin(angle * 5f + i * 1.7f);
            sparkle.Color = sparkle.Color with { A = alpha * twinkle };
            var scale = 0.6f + 0.5f * twinkle;
            sparkle.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}

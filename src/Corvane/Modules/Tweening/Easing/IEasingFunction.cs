namespace Corvane.Modules.Tweening.Easing;

/// <summary>Maps a tween's progress (0..1) to its eased progress; the result may leave 0..1 (back and elastic curves).</summary>
public interface IEasingFunction
{
    float Interpolate(float p);
}

using Ludix.Timing;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Completes once a number of frames have begun after the one it was created in (<see cref="Tween.NextFrame"/>).</summary>
public sealed class NextFrameTweenCase : TweenCase
{
    private readonly int framesOffset;
    private readonly int startFrame;

    public NextFrameTweenCase(int framesOffset)
    {
        this.framesOffset = framesOffset;
        startFrame = Time.FrameCount;
    }

    public override void Invoke(float deltaTime)
    {
        if (Time.FrameCount - startFrame >= framesOffset) Complete();
    }

    public override void DefaultComplete() { }
}

/*
 * Checks the life of a particle system: emission, the dying out of what is alive, and the end of
 * play. IsEmitting and IsPlaying are separate states, since a system goes on playing until its
 * last particle is gone. Time moves only when the test runs frames or advances the host.
 */
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Rendering.Particles;
using Ludix.Timing;
namespace Ludix.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests
{
    /// <summary>
    /// Sets up one burst at time zero with lifetimes between half and all of the given value. The
    /// caller still has to call Play.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime)
    {
        var system = new GameObject("Effect").AddComponent<ParticleSystem>();
        system.Duration = 0.2f;
        system.StartLifetime = new FloatRange(lifetime * 0.5f, lifetime);
        system.Bursts.Add(new ParticleBurst(0f, count));
        return system;
    }

    [Fact]
    public void One_shot_system_plays_its_burst_and_ends_after_the_longest_lifetime()
    {
        using var host = new HeadlessHost();
        var system = Burst(12, 0.5f);
        system.Play();
        host.RunFrames(1);
        Assert.Equal(12, system.ParticleCount);
        Assert.True(system.IsPlaying);

        // Past the 0.2 second duration, so emission is over, but particles may live for up to 0.5
        // seconds and keep the system playing.
        host.Advance(0.3f);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);

        // About 0.6 seconds in total, beyond the longest lifetime.
        host.Advance(0.3f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Looping_system_emits_by_rate_until_stopped_then_dies_out_and_runs_its_stop_action()
    {
        using var host = new HeadlessHost();
        var system = new GameObject("Trail").AddComponent<ParticleSystem>();
        system.Looping = true;
        system.EmissionRate = 60f;
        system.StartLifetime = 0.25f;
        // 60 a second for 0.25 seconds would keep about 15 alive, so the limit of 10 takes effect.
        system.MaxParticles = 10;
        system.StopAction = ParticleStopAction.Destroy;
        system.Play();
        host.Advance(2f);
        Assert.True(system.IsEmitting);
        Assert.InRange(system.ParticleCount, 1, 10);

        system.Stop();
        // Longer than the 0.25 second lifetime, so the last particles die and the stop action then
        // destroys the object.
        host.Advance(0.4f);
        Assert.False(system.IsPlaying);
        Assert.True(system.GameObject.IsDestroyed);
    }

    [Fact]
    public void Clear_removes_live_particles_and_a_paused_game_freezes_them_unless_on_real_time()
    {
        using var host = new HeadlessHost();
        var scaled = Burst(5, 1f);
        var realtime = Burst(5, 1f);
        realtime.UseUnscaledTime = true;
        scaled.Play();
        realtime.Play();
        host.RunFrames(1);

        Time.TimeScale = 0f;
        // Outlasts the one-second lifetime, so only the system on unscaled time loses its
        // particles.
        host.Advance(1.5f);
        Assert.Equal(5, scaled.ParticleCount);
        Assert.Equal(0, realtime.ParticleCount);

        // Takes effect at once, without another frame.
        scaled.Clear();
        Assert.Equal(0, scaled.ParticleCount);
    }
}

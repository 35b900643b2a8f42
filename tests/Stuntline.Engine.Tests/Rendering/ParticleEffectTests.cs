/*
 * Tests the life of a particle effect by stepping a headless host through simulated time. Flames
 * builds a playing effect with known settings, and each test then advances the clock and looks at
 * the particle count, the playing and emitting flags, or positions. The counts follow from
 * emission rate, lifetime and elapsed time.
 */
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// The object stays inactive until the settings are in place, because activation starts the
    /// effect and would fire a burst with whatever values it then had.
    /// </summary>
    private static (Hosting.HeadlessHost Host, ParticleEffect Fx) Flames(Action<ParticleEffect>? setup = null)
    {
        var host = Hosts.Empty();
        var go = host.Scenes.ActiveScene.CreateObject("Flames");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.EmissionRate = 50f;
        fx.StartLifetime = 1f;
        setup?.Invoke(fx);
        go.SetActive(true);
        return (host, fx);
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_at_the_end_of_their_life()
    {
        var (host, fx) = Flames();
        host.StepSeconds(0.5f);
        // 50 per second for 0.5 s is 25; the range allows for step rounding.
        Assert.InRange(fx.ParticleCount, 23, 26);
        host.StepSeconds(1f);
        // At 1.5 s births and deaths balance, so the count levels off at 50 per second × 1 s of
        // life = 50.
        Assert.InRange(fx.ParticleCount, 48, 51);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Stop_lets_the_live_particles_finish_then_it_is_no_longer_playing()
    {
        var (host, fx) = Flames();
        host.StepSeconds(0.5f);
        fx.Stop();
        int before = fx.ParticleCount;
        host.Step();
        Assert.True(fx.IsPlaying);
        Assert.True(fx.ParticleCount <= before);
        // Just over the 1 s lifetime, so even the youngest particle has died.
        host.StepSeconds(1.1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Freezes_at_time_scale_0_and_clears_when_its_object_is_deactivated()
    {
        var (host, fx) = Flames();
        host.StepSeconds(0.3f);
        int count = fx.ParticleCount;
        host.Time.TimeScale = 0f;
        // Twice the lifetime: if time still ran, the old particles would be gone and the count
        // would have grown.
        host.StepSeconds(2f);
        Assert.Equal(count, fx.ParticleCount);

        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_burst_fires_on_play_and_a_one_off_effect_stops_emitting_after_its_duration()
    {
        var (host, fx) = Flames(f =>
        {
            f.BurstCount = 30;
            f.EmissionRate = 0f;
            f.Looping = false;
            f.Duration = 0.5f;
        });
        // No step has run yet, so the burst comes from activation itself.
        Assert.Equal(30, fx.ParticleCount);
        host.StepSeconds(0.6f);
        // Emission ends at 0.5 s, but the burst lives for 1 s, so the effect stops playing only
        // later.
        Assert.False(fx.IsEmitting);
        host.StepSeconds(1f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Never_holds_more_than_its_maximum()
    {
        var (host, fx) = Flames(f =>
        {
            f.EmissionRate = 10000f;
            f.MaxParticles = 100;
        });
        // 10000 per second for 0.2 s asks for 2000 particles, and none is old enough to die and
        // make room.
        host.StepSeconds(0.2f);
        Assert.Equal(100, fx.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World, false)]
    [InlineData(ParticleSpace.Local, true)]
    public void Local_particles_move_with_their_emitter_and_world_ones_stay_behind(ParticleSpace space, bool follows)
    {
        var (host, fx) = Flames(f =>
        {
            f.SimulationSpace = space;
            f.StartSpeed = 0f;
            // With no speed and no radius the particles stay where they were born, so only the
            // emitter's move can change the result.
            f.ShapeRadius = 0f;
        });
        host.StepSeconds(0.2f);
        fx.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        // ParticleToWorld is read after the move, so a local particle lands at 100 and a world one
        // stays at 0.
        var first = System.Numerics.Vector3.Transform(fx.Particles[0].Position, fx.ParticleToWorld);
        Assert.Equal(follows ? 100f : 0f, first.X, 3);
    }
}

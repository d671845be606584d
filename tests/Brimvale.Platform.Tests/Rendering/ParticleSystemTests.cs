/*
 * Checks the emission, ageing, motion and appearance of particles, and the replay of the shared
 * random sequence. The System helper builds a particle system and applies the test's settings
 * before the first frame. Time then passes either through the host's frames, or through a direct
 * Simulate call where a test needs one exact time span.
 */
using System.Numerics;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private ParticleSystem System(Action<ParticleSystem> setup)
    {
        var ps = new SceneObject(host.Engine, "Particles").AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void Emission_follows_the_rate_up_to_the_maximum_and_particles_die_at_their_lifetime()
    {
        var ps = System(p => { p.EmissionRate = 30; p.StartLifetime = 1; p.MaxParticles = 100; });
        host.StepSeconds(0.5f);
        // 30 a second for half a second makes 15; the margin of one allows for where frames fall.
        Assert.InRange(ps.ParticleCount, 14, 16);
        host.StepSeconds(1f);
        // Steady state: one second's worth alive.
        Assert.InRange(ps.ParticleCount, 29, 31);
        // One second would bring 30 particles, so exactly 10 shows that the cap holds. Clearing
        // first makes them all new ones.
        ps.MaxParticles = 10;
        ps.Clear();
        host.StepSeconds(1f);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void A_trail_that_fills_up_to_its_cap_makes_its_room_once()
    {
        // A trail emits every frame, so how many live at once rises with the frame rate; growing its list step by
        // step would allocate on frames that are otherwise steady.
        var ps = System(p => { p.EmissionEnabled = false; p.MaxParticles = 600; });
        var one = new EmitParams { Position = Vector3.Zero, Size = 1, Color = Color.white, Lifetime = 10 };
        // Emitted before the measurement starts, so that the list can make its room for all 600
        // outside it.
        ps.Emit(one);
        // The counter covers this thread alone, so allocations on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 701 particles are emitted in all, which passes the cap of 600; going past it must not
        // allocate either.
        for (int i = 0; i < 700; i++) ps.Emit(one);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(600, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_run_out_and_play_resumes()
    {
        var ps = System(p => { p.EmissionRate = 20; p.StartLifetime = 0.5f; });
        host.StepSeconds(0.4f);
        ps.Stop();
        int alive = ps.ParticleCount;
        Assert.True(alive > 0);
        // At 0.4 seconds plus one frame even the oldest particle is short of its 0.5 second
        // lifetime, so an unchanged count means that none was added.
        host.Step();
        Assert.Equal(alive, ps.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.StepSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Particles_move_by_velocity_and_change_size_and_colour_over_life()
    {
        var ps = System(p =>
        {
            p.EmissionEnabled = false;
            // Size runs from its full value to none over the lifetime. One second into a life of
            // two, 4 becomes 2 and alpha 0.5.
            p.SizeOverLifetime = new Vector2(1, 0);
            p.ColorOverLifetime = new Gradient { Keys = new[] { new GradientKey(Color.white, 0), new GradientKey(Color.clear, 1) } };
        });
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = new Vector3(2, 0, 0), Size = 4, Color = Color.white, Lifetime = 2 });
        ps.Simulate(1f);
        var p = ps.Particles[0];
        Assert.Equal(new Vector3(2, 0, 0), p.Position);
        var (size, color) = ps.Appearance(p);
        Assert.Equal(2f, size, 3);
        Assert.Equal(0.5f, color.a, 2);
        Assert.Equal(new Vector3(2, 0, 0), ps.WorldBounds.Center);
    }

    [Fact]
    public void Local_space_particles_follow_their_object()
    {
        var ps = System(p => { p.EmissionEnabled = false; p.WorldSpace = false; });
        ps.Emit(new EmitParams { Position = Vector3.UnitX, Size = 1, Color = Color.white, Lifetime = float.PositiveInfinity });
        ps.Transform.Position = new Vector3(0, 10, 0);
        // The infinite lifetime must outlast any time step. The particle keeps its local (1, 0,
        // 0), and the object's move to y = 10 is added when its world position is asked for.
        ps.Simulate(100f);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(new Vector3(1, 10, 0), ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void Shared_random_state_restores_the_sequence()
    {
        var r = SharedRandom.Of(host.Engine);
        // Taken before the first draw, so that restoring it yields that same value again, even
        // after a reseed in between.
        var saved = r.State;
        float first = r.Value;
        r.InitState(42);
        float seeded = r.Value;
        r.State = saved;
        Assert.Equal(first, r.Value);
        r.InitState(42);
        Assert.Equal(seeded, r.Value);
    }

    public void Dispose() => host.Dispose();
}

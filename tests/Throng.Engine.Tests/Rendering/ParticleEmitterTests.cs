/*
 * Checks how a ParticleEmitter spawns, ages, moves and limits its particles, and that it neither
 * disturbs the game's random source nor allocates at its first burst. Particles come from playing,
 * by burst and rate as the host steps, or directly from Emit; tests that need an exact number turn
 * PlayOnAwake off and use Emit. Hosts are built with fixed seeds, so runs can be repeated and
 * compared.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (HeadlessHost Host, ParticleEmitter Emitter) Setup(Action<ParticleEmitter> configure)
    {
        var host = new HeadlessHost(null, 7);
        // The settings go in through AddComponent's callback, so they are in place before the
        // first step plays the emitter.
        var emitter = host.World.CreateObject("Effect").AddComponent(configure);
        return (host, emitter);
    }

    [Fact]
    public void Burst_then_rate_then_stop_lets_the_particles_live_out_their_lives()
    {
        var (host, emitter) = Setup(e =>
        {
            e.Loop = false;
            e.Duration = 0.5f;
            e.Burst = 10;
            e.RatePerSecond = 20f;
            e.LifetimeMin = e.LifetimeMax = 1f;
        });

        host.Step();
        // The burst gives 10, and the rate may already have added one more within the first step.
        Assert.InRange(emitter.ParticleCount, 10, 11);

        host.StepSeconds(0.5f);
        Assert.False(emitter.IsPlaying);
        // 10 from the burst plus 20 per second for 0.5 seconds makes 20, give or take one for
        // where the steps fall. None has reached its lifetime of 1 second yet.
        Assert.InRange(emitter.ParticleCount, 19, 21);

        host.StepSeconds(1.1f);
        // Emission has ended, so 1.1 seconds outlasts even the youngest particle; IsAlive turns
        // false only then, later than IsPlaying.
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_fade_to_the_end_colour()
    {
        var (host, emitter) = Setup(e =>
        {
            e.PlayOnAwake = false;
            e.SpeedMin = e.SpeedMax = 0f;
            e.Gravity = 10f;
            e.LifetimeMin = e.LifetimeMax = 2f;
            e.StartColor = new Vector4(1f, 0f, 0f, 1f);
            e.EndColor = new Vector4(1f, 0f, 0f, 0f);
        });
        emitter.Emit(3);

        host.StepSeconds(1f);

        Assert.All(emitter.Particles.ToArray(), p =>
        {
            // From rest, gravity 10 gives a fall of about 5 in one second; the looser limit of -4
            // leaves room for stepwise motion.
            Assert.True(p.Position.Y < -4f, $"fell to {p.Position.Y}");
            // One second is half of the two-second life, so alpha is halfway from 1 to 0.
            Assert.Equal(0.5f, p.Color.W, 1);
        });
    }

    [Fact]
    public void Effects_do_not_draw_from_the_game_random_source()
    {
        var quiet = new HeadlessHost(null, 3);
        var busy = new HeadlessHost(null, 3);
        busy.World.CreateObject("Effect").AddComponent<ParticleEmitter>(e => e.RatePerSecond = 100f);

        busy.Step(30);
        quiet.Step(30);

        // Equal next draws show that both game sources stand at the same place, although the busy
        // world was spawning 100 particles per second.
        Assert.Equal(quiet.World.Random.Range(0, 1_000_000), busy.World.Random.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void An_emitter_made_ahead_allocates_nothing_at_its_first_burst_and_sprays_as_one_made_then(int seed)
    {
        static ParticleEmitter Make(HeadlessHost host, string name) =>
            host.World.CreateObject(name).AddComponent<ParticleEmitter>(e =>
            {
                e.PlayOnAwake = false;
                e.Radius = 1f;
                e.LifetimeMin = e.LifetimeMax = 5f;
            });
        // Made when needed: the other emitter sprays first, then this one is made and sprays.
        var late = new HeadlessHost(null, seed);
        Make(late, "Other").Emit(4);
        var madeLate = Make(late, "Effect");
        madeLate.Emit(6);
        // Made ahead of both sprays, as a pool makes its effects when a level starts.
        var early = new HeadlessHost(null, seed);
        var madeEarly = Make(early, "Effect");
        // In both hosts Other sprays 4 before Effect sprays 6; only the moment Effect was made
        // differs. Equal positions therefore mean that the order of spraying counts, not the order
        // of creation.
        Make(early, "Other").Emit(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only this call lies between the two readings, so the storage for the particles must have
        // been set aside when the emitter was made.
        madeEarly.Emit(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(madeLate.Particles.ToArray().Select(p => p.Position), madeEarly.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void Never_more_than_the_most_allowed()
    {
        var (host, emitter) = Setup(e =>
        {
            e.MaxParticles = 16;
            e.Burst = 100;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });

        host.Step(10);

        Assert.Equal(16, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(64, 10)]
    public void A_new_most_allowed_keeps_the_particles_alive_that_fit(int most, int kept)
    {
        var (host, emitter) = Setup(e =>
        {
            e.PlayOnAwake = false;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        emitter.Emit(10);
        host.Step();
        // The copy is taken before the limit changes, as the comparison needs the particles as
        // they were.
        var before = emitter.Particles.ToArray();

        emitter.MaxParticles = most;

        Assert.Equal(most, emitter.MaxParticles);
        // Lowering the limit keeps the first ones in their order, and raising it loses none: a
        // limit of 4 keeps 4 of the 10, a limit of 64 keeps all 10.
        Assert.Equal(before.Take(kept).Select(p => (p.Position, p.Age)), emitter.Particles.ToArray().Select(p => (p.Position, p.Age)));
        // Asking for more than fits shows that the new limit is in force: with 64 allowed and 10
        // alive, only 54 of the 100 are added.
        emitter.Emit(100);
        Assert.Equal(most, emitter.ParticleCount);
    }
}

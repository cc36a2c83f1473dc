/*
 * Follows pooled effects from being taken to resting in their pool again, and checks the manager
 * that picks a pool by effect type. MakePool and the template helpers build the pools, and one
 * frame is stepped before the first GetElement so that the pool has started. The tests then step
 * game time to just before and just after an expected moment, and read InPool, ActiveSelf and the
 * pool's ElementsCount. SimpleEffect and Drop return by themselves after a time, while LoopEffect
 * waits for BackToPool and then fades.
 */
using Throng.Engine.Rendering;
using System.Numerics;
using Pools;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Runtime;

public class EffectTests
{
    /// <summary>
    /// Taken effects are parented to the TrashCollector, so one must exist. It is created only when
    /// missing, because a test may build several pools in the same game.
    /// </summary>
    private static Pool MakePool(TestGame game, Template template)
    {
        if (TrashCollector.Instance == null)
            game.World.CreateObject("Trash").AddComponent<TrashCollector>();
        return game.World.CreateObject(template.Name + " Pool").AddComponent<Pool>(p => p._element = template);
    }

    /// <summary>
    /// A returnTime of 0 turns the automatic return off, so such an effect stays out until
    /// BackToPool is called.
    /// </summary>
    private static Template Effect(float returnTime) => new("Spark", root =>
    {
        root.AddComponent<ParticleEmitter>();
        root.AddComponent<SimpleEffect>(e => e._returnToPoolTime = returnTime);
    });

    [Fact]
    public void A_taken_effect_plays_afresh_and_goes_back_to_its_pool_by_itself_after_its_time()
    {
        using var game = new TestGame();
        var pool = MakePool(game, Effect(1f));
        game.Host.Step();

        var effect = (SimpleEffect)pool.GetElement();
        var particles = effect.GetComponent<ParticleEmitter>()!;
        Assert.True(particles.IsPlaying);
        Assert.Equal(0f, particles.CycleTime);
        Assert.Same(TrashCollector.Instance!.Transform, effect.Transform.Parent);

        // The checks at 0.95 s and 1.05 s enclose the return time of 1 s with room for frame
        // rounding.
        game.Host.StepSeconds(0.95f);
        Assert.False(effect.InPool);
        Assert.True(effect.Object.ActiveSelf);
        game.Host.StepSeconds(0.1f);
        Assert.True(effect.InPool);
        Assert.False(effect.Object.ActiveSelf);
        Assert.Equal(1, pool.ElementsCount);
    }

    [Fact]
    public void An_effect_with_no_return_time_stays_out_until_someone_returns_it()
    {
        using var game = new TestGame();
        var pool = MakePool(game, Effect(0f));
        game.Host.Step();

        var effect = (SimpleEffect)pool.GetElement();
        game.Host.StepSeconds(10f);
        Assert.False(effect.InPool);

        effect.BackToPool();
        Assert.True(effect.InPool);
        Assert.Equal(1, pool.ElementsCount);
    }

    // A pool of looping effects that linger half a second after they are given back, ready to hand out.
    private static Pool AuraPool(TestGame game)
    {
        var pool = MakePool(game, new Template("Aura", root =>
        {
            root.AddComponent<ParticleEmitter>();
            root.AddComponent<LoopEffect>(e => e._deactivateDelay = 0.5f);
        }));
        game.Host.Step();
        return pool;
    }

    [Fact]
    public void A_loop_effect_given_back_stops_emitting_and_stays_visible_for_its_delay_before_it_rests()
    {
        using var game = new TestGame();
        var pool = AuraPool(game);
        var effect = (LoopEffect)pool.GetElement();
        var particles = effect.GetComponent<ParticleEmitter>()!;

        effect.BackToPool();
        // The repeated call must neither cut the fade short nor put the effect into the pool
        // twice, which is why the count is 0 during the delay and exactly 1 after it.
        effect.BackToPool();
        Assert.False(particles.IsPlaying);
        game.Host.StepSeconds(0.45f);
        Assert.True(effect.Object.ActiveSelf);
        Assert.Equal(0, pool.ElementsCount);
        game.Host.StepSeconds(0.1f);

        Assert.False(effect.Object.ActiveSelf);
        Assert.True(effect.InPool);
        Assert.Equal(1, pool.ElementsCount);
    }

    [Fact]
    public void A_looping_effect_taken_and_given_back_again_and_again_allocates_nothing_and_still_rests_in_its_pool()
    {
        using var game = new TestGame();
        var pool = AuraPool(game);
        void Cycle()
        {
            var effect = (LoopEffect)pool.GetElement();
            game.Host.StepSeconds(0.2f);
            effect.BackToPool();
            // Waiting 0.6 s outlasts the 0.5 s delay, so the effect is back in the pool before the
            // next cycle takes it.
            game.Host.StepSeconds(0.6f);
        }
        // A first cycle outside the measured windows takes the one-time costs, such as compiling
        // methods and growing lists.
        Cycle();

        // An allocation per fade-out shows in every window; a burst of the test host spoils one at most.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Cycle();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, pool.ElementsCount);
        }

        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_drop_grows_lingers_and_shrinks_for_0_3_plus_its_duration_plus_0_6_seconds()
    {
        // Frames of 0.01 s are fine enough to check the edges of a 0.3 + 1 + 0.6 = 1.9 s life.
        using var game = new TestGame(frameSeconds: 0.01f);
        var pool = MakePool(game, RuntimeTemplates.Drop(new DropSettings { BackToPoolDuration = 1f, Scale = 0.6f, Sprite = "splat" }));
        game.Host.Step();
        var drop = (Drop)pool.GetElement();
        drop.SetColor(new Vector4(1, 0, 0, 1));
        Assert.Equal(Vector3.Zero, drop.Transform.LocalScale);

        game.Host.StepSeconds(0.31f);
        Assert.Equal(0.6f, drop.Transform.LocalScale.X, 4);
        // At 1.51 s the drop is 0.21 s into the shrinking that began at 1.3 s, so its size lies
        // strictly between nothing and 0.6. It is still active at 1.88 s and gone at 1.91 s.
        game.Host.StepSeconds(1.2f);
        Assert.InRange(drop.Transform.LocalScale.X, 0.05f, 0.59f);
        game.Host.StepSeconds(0.37f);
        Assert.True(drop.Object.ActiveSelf);
        game.Host.StepSeconds(0.03f);

        Assert.False(drop.Object.ActiveSelf);
        Assert.Equal(1, pool.ElementsCount);
        // The colour set at the start is still on the decal after the return to the pool.
        Assert.Equal(new Vector4(1, 0, 0, 1), drop.GetComponent<Decal>()!.Color);
    }

    [Fact]
    public void A_drop_taken_again_lives_its_whole_life_again_even_when_retaken_midway()
    {
        using var game = new TestGame(frameSeconds: 0.01f);
        var pool = MakePool(game, RuntimeTemplates.Drop(new DropSettings { BackToPoolDuration = 1f, Scale = 0.6f, Sprite = "splat" }));
        game.Host.Step();
        var drop = (Drop)pool.GetElement();
        // Two seconds exceed the 1.9 s life, so the drop is resting and the pool can hand out the
        // same instance.
        game.Host.StepSeconds(2f);
        Assert.False(drop.Object.ActiveSelf);

        // Back from the pool: the same drop grows again from nothing.
        Assert.Same(drop, pool.GetElement());
        Assert.Equal(Vector3.Zero, drop.Transform.LocalScale);
        game.Host.StepSeconds(0.8f);
        Assert.Equal(0.6f, drop.Transform.LocalScale.X, 4);

        // Taken again while it lingers: its life starts over rather than finishing the old one.
        drop.Rebind();
        game.Host.StepSeconds(0.31f);
        Assert.Equal(0.6f, drop.Transform.LocalScale.X, 4);
        // This is 1.86 s after Rebind. The earlier life had only 1.1 s left at that point, so a
        // drop that is still active must have started over; 0.1 s later the new 1.9 s have passed
        // too.
        game.Host.StepSeconds(1.55f);
        Assert.True(drop.Object.ActiveSelf);
        game.Host.StepSeconds(0.1f);
        Assert.False(drop.Object.ActiveSelf);
    }

    [Fact]
    public void The_factory_places_effects_of_each_kind_and_refuses_a_kind_it_has_no_pool_for()
    {
        using var game = new TestGame();
        var settings = new EffectSettings { PoolSize = 1, ReturnToPoolTime = 1f, Style = "test" };
        Pool Make(EffectType kind) => MakePool(game, RuntimeTemplates.Effect(kind, settings));
        var death = Make(EffectType.DeathEffect);
        var spawn = Make(EffectType.SpwanEffect);
        var manager = game.World.CreateObject("Effects").AddComponent<GameEfectsManager>(m =>
        {
            // Only these two types get a pool, so BonusCollect is a defined type without one,
            // while 9 lies outside the enum. The two cases throw different exception types with
            // the same wording, and an undefined enum value prints as its number.
            m._deathEffectsPool = death;
            m._spawnEffectsPool = spawn;
        });
        game.Host.Step();

        var effect = GameEfectsManager.Instance!.CreateEffect(EffectType.DeathEffect, new Vector3(2, 0, 5));
        ((DeathEffect)effect!).SetColor(new Vector4(0, 1, 0, 1));
        var error = Assert.Throws<InvalidOperationException>(() => manager.GetEffect(EffectType.BonusCollect));
        var outside = Assert.Throws<ArgumentException>(() => manager.GetEffect((EffectType)9));

        Assert.Equal(new Vector3(2, 0, 5), effect.Transform.Position);
        Assert.Equal(new Vector4(0, 1, 0, 1), effect.GetComponent<ParticleEmitter>()!.StartColor);
        // IsType demands the exact class: a spawn effect is a plain SimpleEffect, whereas the
        // death effect was cast to DeathEffect above to set its colour.
        Assert.IsType<SimpleEffect>(manager.GetEffect(EffectType.SpwanEffect));
        Assert.Same(death, manager.GetPool());
        // The manager is reachable through the Instance of both types, and both must give the same
        // object.
        Assert.Same(manager, EffectsManager.Instance);
        Assert.Equal("Effect type not assigned BonusCollect to Effects", error.Message);
        Assert.Equal("Effect type not assigned 9 to Effects", outside.Message);
    }
}

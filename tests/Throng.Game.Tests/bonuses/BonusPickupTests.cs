/*
 * Checks how bonus pickups appear, become collectable and are taken by human and bot crowds, and
 * what becomes of the pickup and its point afterwards. Each test builds a BonusArena from points
 * and game data and calls ShowGameView, which places the pickups that Pickups then finds. After
 * that the test moves time itself by stepping the arena, at 60 frames a second. Some tests call
 * Collect or CollisionControll directly to isolate the result of a pickup; others let units touch
 * it in stepped frames, to cover the way from contact to collection.
 */
using System.Numerics;
using Pools;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Bonuses;

public class BonusPickupTests
{
    /// <summary>
    /// Every point lies at least 20 units from the origin, so a crowd standing there does not touch
    /// a pickup before the test wants it to.
    /// </summary>
    private static readonly Vector3[] Points = [new(-20f, 0f, 20f), new(0f, 0f, 20f), new(20f, 0f, 20f), new(20f, 0f, -20f)];

    /// <summary>
    /// Puts the ten-slot formation into the default data first and lays the bonuses over that
    /// result, so both changes end up in one GameData. Without counts there is exactly one pack and
    /// no other pickup: packs are placed in full, while speed-ups and rages come one short of their
    /// count.
    /// </summary>
    private static GameData TenSlots(AdditionalUnitsScriptable pack, BonusSettings? counts = null)
    {
        var data = BonusArena.Default;
        return BonusArena.WithBonuses(CrowdArena.WithFormation(data, CrowdArena.TenSlots(data)), counts ?? BonusArena.Counts(0, 0, 1), pack);
    }

    /// <summary>
    /// Needs ShowGameView to have run and exactly one pack in the arena, otherwise Single throws.
    /// It allows 300 frames, five seconds, for the figures to stand up one after another.
    /// </summary>
    private static AdditionalUnitsBonus SpawnedPack(BonusArena arena)
    {
        var pack = arena.Pickups<AdditionalUnitsBonus>().Single();
        Assert.True(arena.Game.Host.StepUntil(() => pack.IsSpawned, 300), "the pack did not stand its figures up");
        // The camera's next look makes it collectable.
        arena.Step();
        return pack;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_of_10_slots_and_7_units_takes_the_first_2_of_4_carried_units_and_the_other_2_die(bool bot)
    {
        // The same minimum and maximum make the pack carry four figures whatever the seed draws.
        using var arena = new BonusArena(Points, TenSlots(BonusArena.Pack(4, 4)));
        var crowd = arena.AddCrowd(bot, Vector3.Zero, units: 7);
        Assert.Equal(10, crowd.Points.Count);
        arena.ShowGameView();
        var pack = SpawnedPack(arena);
        // Copied, because Collect empties the pack's own list and the figures are still checked
        // afterwards.
        var figures = pack.AdditionalUnits.ToList();
        Assert.Equal(4, figures.Count);
        // Positions are read before Collect, which moves the figures under the trash collector.
        var where = figures.Select(f => f.Transform.Position).ToList();
        var before = crowd.CrowdUnits.ToList();
        var figurePool = PoolManager.GetPool(PoolType.AdditionalUnit);
        // Read while all four figures are out of the pool, so the later rise by 4 shows that the
        // two that joined and the two that died were all handed back.
        int idle = figurePool.ElementsCount;

        pack.Collect(crowd);
        // 7 units plus 2 carried ones make 9, although the formation counts 10 points; the other
        // two figures find no place.
        Assert.Equal(9, crowd.UnitsCount);
        var joined = crowd.CrowdUnits.Except(before).ToList();
        Assert.Equal(2, joined.Count);
        // The newcomers start where the first two figures stood and walk to their slots.
        Assert.Equal(where.Take(2).OrderBy(p => p.X).ThenBy(p => p.Z), joined.Select(u => u.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z));
        Assert.Empty(pack.AdditionalUnits);
        Assert.All(figures, f => Assert.False(f.Object.ActiveSelf));
        Assert.All(figures, f => Assert.Same(TrashCollector.Instance!.Transform, f.Transform.Parent));
        Assert.Equal(idle + 4, figurePool.ElementsCount);
        Assert.False(pack.IsShown);
        // The statistic counts the pack as one bonus, however many units joined.
        Assert.Equal(1, crowd.Player.Stats.BonusesTaken);
    }

    [Fact]
    public void A_bots_pack_is_placed_again_in_the_next_frame_and_the_humans_after_its_delay()
    {
        var data = TenSlots(BonusArena.Pack(2, 2, delay: 5), BonusArena.Counts(0, 0, 2));
        using var arena = new BonusArena(Points, data);
        var bot = arena.AddCrowd(bot: true, new Vector3(-20f, 0f, 20f), units: 2);
        var human = arena.AddCrowd(bot: false, Vector3.Zero, units: 2);
        arena.ShowGameView();
        Assert.True(arena.Game.Host.StepUntil(() => arena.Pickups<AdditionalUnitsBonus>().All(p => p.IsSpawned), 300));
        // Counts(0, 0, 2) places two packs, so First and Last are different ones.
        var (botPack, humanPack) = (arena.Pickups<AdditionalUnitsBonus>().First(), arena.Pickups<AdditionalUnitsBonus>().Last());

        botPack.Collect(bot);
        humanPack.Collect(human);
        Assert.Equal(4, bot.UnitsCount);
        Assert.Equal(4, human.UnitsCount);
        // Collecting frees both points at once. Which crowd collected decides only how soon each
        // pack gets a point again.
        Assert.DoesNotContain(arena.Points, p => p.Bonus == botPack || p.Bonus == humanPack);
        arena.Step();
        Assert.Contains(arena.Points, p => p.Bonus == botPack && p.IsBusy);
        Assert.DoesNotContain(arena.Points, p => p.Bonus == humanPack);
        // The human's pack waits the 5 seconds given as its delay; the single frame stepped before
        // adds a little slack.
        arena.StepSeconds(5f);
        Assert.Contains(arena.Points, p => p.Bonus == humanPack && p.IsBusy);
        // Placed again, each pack waits hidden for the delay before it appears with new figures.
        Assert.True(arena.Game.Host.StepUntil(() => botPack.IsSpawned, 300));
        Assert.Equal(2, botPack.AdditionalUnits.Count);
    }

    /// <summary>
    /// Equal bounds fix the number of figures. The 0 case shows that an empty pack still finishes
    /// spawning and becomes collectable.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(6, 6, 6)]
    public void A_pack_of_count_min_to_max_stands_that_many_figures_one_by_one(int min, int max, int expected)
    {
        using var arena = new BonusArena(Points, TenSlots(BonusArena.Pack(min, max)));
        arena.AddCrowd(bot: false, Vector3.Zero, units: 1);
        arena.ShowGameView();
        var pack = arena.Pickups<AdditionalUnitsBonus>().Single();
        Assert.True(arena.Game.Host.StepUntil(() => pack.IsShown, 60));
        Assert.False(pack.IsCollectable);
        // At most one figure may stand in the frame the pack appears, which proves they do not
        // come all together; with a count of 0 there is none.
        Assert.True(pack.AdditionalUnits.Count <= 1);
        // The same pickup as pack, now with its figures up and seen by the camera.
        var pack0 = SpawnedPack(arena);
        Assert.Equal(expected, pack0.AdditionalUnits.Count);
        Assert.All(pack0.AdditionalUnits, f => Assert.True(f.Object.ActiveInHierarchy));
        Assert.True(pack0.IsCollectable);
    }

    [Fact]
    public void A_pack_with_count_0_to_3_can_come_with_no_figure_at_all()
    {
        var counts = new HashSet<int>();
        // One arena gives one draw, so twelve seeds are tried. Whether a 0 turns up depends on
        // what these seeds draw; a change to the order of random draws may call for other seeds.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var arena = new BonusArena(Points, TenSlots(BonusArena.Pack(0, 3)), seed);
            arena.AddCrowd(bot: false, Vector3.Zero, units: 1);
            arena.ShowGameView();
            counts.Add(SpawnedPack(arena).AdditionalUnits.Count);
        }
        Assert.Contains(0, counts);
        Assert.All(counts, c => Assert.InRange(c, 0, 3));
    }

    [Fact]
    public void While_the_human_crowd_is_over_the_limit_the_pack_stays_hidden_and_looks_again_once_a_second()
    {
        using var arena = new BonusArena(Points, TenSlots(BonusArena.Pack(2, 2, limit: 3)));
        var human = arena.AddCrowd(bot: false, Vector3.Zero, units: 5);
        arena.ShowGameView();
        var pack = arena.Pickups<AdditionalUnitsBonus>().Single();
        // Spans several looks, each finding 5 units over the limit of 3. It must also end between
        // two looks, because the pack has to be still hidden one frame after the kills.
        arena.StepSeconds(4.5f);
        Assert.False(pack.IsShown);
        // A pack held back by the limit keeps its point, so no other pickup can be placed there.
        Assert.True(pack.BonusPoint!.IsBusy);

        // Down to the limit: the next look, within a second, shows the pack.
        human.CrowdUnits[0].Kill();
        // Index 0 again: the killed unit has left the list and the next one has moved up.
        human.CrowdUnits[0].Kill();
        Assert.Equal(3, human.UnitsCount);
        arena.Step();
        Assert.False(pack.IsShown);
        // 62 frames are the one second between looks plus two frames of slack.
        Assert.True(arena.Game.Host.StepUntil(() => pack.IsShown, 62), "the pack did not show within a second");
        Assert.True(arena.Game.Host.StepUntil(() => pack.IsSpawned, 120));
        // It first showed in the middle of a frame, before its visibility notifier had started: still, in view it can be taken.
        Assert.True(arena.Game.Host.StepUntil(() => pack.IsCollectable, 10), "the pack in view cannot be taken");
    }

    [Fact]
    public void A_pickup_out_of_view_cannot_be_collected_and_can_once_it_comes_into_view()
    {
        using var arena = new BonusArena([new(0f, 0f, 0f), new(5f, 0f, 5f)], BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 0, 0)));
        // The camera looks far away; the crowd stands on the pickup.
        arena.Camera.Transform.Position = new Vector3(500f, BonusArena.CameraHeight, 500f);
        arena.ShowGameView();
        var pickup = arena.Pickups<SpeedUpBonus>().Single();
        // Added after the game view, since only then is it known on which of the two points the
        // pickup stands.
        var human = arena.AddCrowd(bot: false, pickup.Position, units: 6);
        arena.StepSeconds(2f);
        Assert.True(pickup.IsShown);
        // Being shown and being collectable are separate states: out of view the pickup is up, yet
        // contact does nothing.
        Assert.False(pickup.IsCollectable);
        Assert.False(human.SpeedUpActive);

        arena.Camera.Transform.Position = new Vector3(0f, BonusArena.CameraHeight, 0f);
        Assert.True(arena.Game.Host.StepUntil(() => human.SpeedUpActive, 30), "the crowd standing on the pickup did not take it once in view");
        Assert.False(pickup.IsShown);
        // Six units stand on the pickup, but the crowd is credited once.
        Assert.Equal(1, human.Player.Stats.BonusesTaken);
    }

    [Fact]
    public void Units_walking_into_a_pickup_take_it_once_for_their_crowd()
    {
        using var arena = new BonusArena(Points, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(0, 2, 0)));
        // More than 24 units from the nearest point, so nothing is touched until the point is
        // moved here.
        var bot = arena.AddCrowd(bot: true, new Vector3(0f, 0f, -6f), units: 6);
        arena.ShowGameView();
        var pickup = arena.Pickups<RageBonus>().Single();
        var collected = new List<BonusType>();
        pickup.BonusCollected += collected.Add;
        // The pickup's point is carried to the crowd, as if the crowd walked in.
        BonusArena.MovePoint(pickup, new Vector3(0f, 0f, -6f));
        // Kept before stepping, because a bot's pickup changes its point as soon as it is taken.
        var from = pickup.BonusPoint!;
        Assert.True(arena.Game.Host.StepUntil(() => bot.RageActive, 30));
        // Half a second more lets the other units' contacts arrive; a second collection would show
        // up in the list and the statistic.
        arena.Step(30);
        Assert.Equal([BonusType.Rage], collected);
        Assert.Equal(1, bot.Player.Stats.BonusesTaken);
        // The bot's pickup already stands elsewhere, untouched by the contacts that took it.
        Assert.True(pickup.IsShown);
        Assert.NotSame(from, pickup.BonusPoint);
        Assert.False(from.IsBusy);
    }

    [Fact]
    public void A_unit_leaving_a_pickup_that_is_still_up_takes_it_too()
    {
        using var arena = new BonusArena(Points, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 0, 0)));
        var human = arena.AddCrowd(bot: false, new Vector3(0f, 0f, -15f), units: 1);
        arena.ShowGameView();
        var pickup = arena.Pickups<SpeedUpBonus>().Single();
        // One frame lets the camera see the pickup, without which it is not collectable.
        arena.Step();
        Assert.True(pickup.IsCollectable);
        var trigger = human.CrowdUnits[0].Object.GetComponentInChildren<UnitTrigger>()!;
        // Only an exit is reported here, with no entry before it, so the exit alone has to be
        // enough to collect.
        pickup.CollisionControll(trigger.GetComponent<Throng.Engine.Physics.Collider>()!, enter: false);
        Assert.True(human.SpeedUpActive);
        Assert.False(pickup.IsShown);
    }

    [Fact]
    public void Nothing_but_a_unit_takes_a_pickup()
    {
        using var arena = new BonusArena(Points, BonusArena.WithBonuses(BonusArena.Default, BonusArena.Counts(2, 0, 0)));
        arena.ShowGameView();
        var pickup = arena.Pickups<SpeedUpBonus>().Single();
        var stranger = arena.World.CreateObject("Stranger");
        // The layer alone does not make a collector: this object lies on a trigger layer but
        // carries no UnitTrigger.
        stranger.Layer = PhysicsLayers.KingTrigger;
        var collider = stranger.AddComponent<Throng.Engine.Physics.SphereCollider>(c => c.IsTrigger = true);
        pickup.CollisionControll(collider, enter: true);
        Assert.True(pickup.IsShown);
        // Chatter stays out of the console unless a debug session asks for it.
        Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Message.StartsWith("Bouns", StringComparison.Ordinal));
        // Must be switched on before the next call, because the message is written during the
        // contact itself. That call reports an exit, so both directions are covered for a
        // stranger.
        arena.World.Log.DebugEnabled = true;
        pickup.CollisionControll(collider, enter: false);
        Assert.True(pickup.IsShown);
        Assert.True(arena.Game.Log.Contains(Throng.Engine.Platform.LogLevel.Debug, "Bouns Speed Up Bonus don't needed collisions. Name: Stranger"));
    }
}

using System.Numerics;
using Pools;

namespace Throng.Game.Tests.Crowds;

/// <summary>Two real crowds of 30 units meet in the open and fight it out, with real contacts.</summary>
public class BattleTests
{
    private const int UnitsPerSide = 30;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public void Two_crowds_of_30_fight_until_one_side_is_gone_and_every_total_stays_consistent(int seed)
    {
        using var arena = new CrowdArena(seed: seed);
        var human = arena.AddCrowd(bot: false, new Vector3(-12f, 0f, 0f));
        var bot = arena.AddCrowd(bot: true, new Vector3(12f, 0f, 0f));
        foreach (var crowd in new[] { human, bot })
        {
            crowd._fixedCrowd = true;
            crowd._fixedCrowdCapacity = UnitsPerSide;
        }
        arena.Step();
        // The camera sees the bot crowd, so its units are out and can fight.
        CrowdArena.Notifier(bot).RendererBecameVisible();
        var pool = PoolManager.GetPool(PoolType.Unit);
        int idleAtStart = pool.ElementsCount;
        arena.StartLevel();
        CrowdArena.Fill(human, UnitsPerSide);
        CrowdArena.Fill(bot, UnitsPerSide);
        int deaths = 0;
        var dead = new HashSet<CrowdUnit>();
        foreach (var crowd in new[] { human, bot })
        {
            crowd.UnitRemoved += u =>
            {
                deaths++;
                Assert.True(dead.Add((CrowdUnit)u), "a unit left its crowd twice");
                Assert.DoesNotContain((CrowdUnit)u, crowd.CrowdUnits);
            };
        }
        arena.StepSeconds(1.5f);
        Assert.Equal(UnitsPerSide, human.UnitsCount);
        Assert.Equal(UnitsPerSide, bot.UnitsCount);

        // The human leader marches through the bot crowd and back, like a player sweeping through it: bodies
        // push each other about, so each pass heads for where the units stand now.
        var mover = human.GetComponent<Throng.Engine.Physics.CharacterMover>()!;
        int frames = 0;
        bool fought = false;
        var target = EnemyCentre(bot);
        var lastPlace = human.Transform.Position;
        int sidesteps = 0;
        while (human.UnitsCount > 0 && bot.UnitsCount > 0)
        {
            var toTarget = target - human.Transform.Position;
            toTarget.Y = 0f;
            if (toTarget.Length() < 0.3f || frames % 120 == 0)
            {
                // Lay the middle of the own crowd over the enemy's and carry on a little through it.
                var centre = EnemyCentre(bot) + human.Transform.Position - EnemyCentre(human);
                var across = centre - human.Transform.Position;
                across.Y = 0f;
                var heading = across.LengthSquared() > 1e-4f ? Vector3.Normalize(across) : Vector3.UnitX;
                target = centre + heading * 1.5f;
                // A leader wedged between enemy bodies that walk back into their slots makes no way: like a
                // player, it goes round them, one side and then the other.
                if (frames > 0 && Vector3.Distance(human.Transform.Position, lastPlace) < 0.3f)
                    target += new Vector3(-heading.Z, 0f, heading.X) * (++sidesteps % 2 == 0 ? 2f : -2f);
                lastPlace = human.Transform.Position;
            }
            else
            {
                mover.Move(Vector3.Normalize(toTarget) * MathF.Min(toTarget.Length(), human.Player.Speed / 60f));
            }
            arena.Step();
            fought |= human.IsAttacked && bot.IsAttacked;
            frames++;
            Assert.True(frames < 60 * 90, $"no side was beaten after 90 s: {human.UnitsCount} against {bot.UnitsCount}");
            if (frames % 15 == 0)
            {
                AssertPointsConsistent(human);
                AssertPointsConsistent(bot);
            }
        }
        arena.StepSeconds(1f);

        Assert.True(fought);
        AssertPointsConsistent(human);
        AssertPointsConsistent(bot);
        var loser = human.UnitsCount == 0 ? human : bot;
        var winner = loser == human ? bot : human;
        Assert.Equal(2 * UnitsPerSide - winner.UnitsCount, deaths);
        Assert.All(winner.CrowdUnits, u => Assert.DoesNotContain(u, dead));
        Assert.All(winner.CrowdUnits, u => Assert.True(u.Health > 0 && !u.InPool));
        Assert.All(dead, u => Assert.True(u.InPool && u.CurrentCrowd == null && !u.Object.ActiveSelf));
        Assert.Equal(idleAtStart - winner.UnitsCount, pool.ElementsCount);
        Assert.Equal(0, UnitsController.Instance!.PendingHits);
        if (loser == bot)
        {
            // A bot king dies by itself once its crowd is empty.
            Assert.False(bot.King.IsAlive);
            Assert.True(bot.King.DeathCompleted);
        }
        Assert.Empty(arena.Game.Log.Errors);
    }

    private static Vector3 EnemyCentre(Crowd crowd)
    {
        var sum = Vector3.Zero;
        foreach (var unit in crowd.CrowdUnits)
            sum += unit.Transform.Position;
        return crowd.UnitsCount > 0 ? sum / crowd.UnitsCount : crowd.King.Position;
    }

    private static void AssertPointsConsistent(Crowd crowd)
    {
        int sum = 10;
        int real = 10;
        foreach (var unit in crowd.CrowdUnits)
        {
            sum += unit.PointsCount;
            real += unit.RealPointsCount;
            Assert.False(unit.InPool);
            Assert.Same(crowd, unit.CurrentCrowd);
        }
        Assert.Equal(sum, crowd.PointsCount);
        Assert.Equal(real, crowd.RealPointsCount);
        for (int k = 1; k < crowd.Points.Count; k++)
        {
            var occupant = crowd.Points[k].CrowdUnit;
            Assert.True(k <= crowd.UnitsCount ? occupant != null : occupant == null, $"slot {k} of {crowd.UnitsCount} members");
        }
    }
}

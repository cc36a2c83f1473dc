using System.Numerics;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Crowds;

/// <summary>
/// The player leads a crowd into a standing bot crowd, on the bot's home base or in the open, and either
/// stops at it (the finger lifted) or keeps pushing into it: units of the two crowds that touch must fight.
/// </summary>
public sealed class CrowdContactTests
{
    private const float BotDistance = 9f;

    /// <summary>How near the bot crowd's first units the leader has come when a player who stops there lifts the finger.</summary>
    private const float StopShort = 0.8f;

    /// <summary>Longest time two touching enemy units may stand side by side, both free, before one engages.</summary>
    private const float MostIdleSeconds = 0.5f;

    private sealed record Encounter(ControlArena Arena, Crowd Human, Crowd Bot);

    private static Encounter Meet(int humans, int bots, bool onBase)
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var botAt = new Vector3(0f, 0f, BotDistance);
        var bot = arena.AddCrowd(bot: true, botAt);
        human._fixedCrowd = true;
        human._fixedCrowdCapacity = humans;
        bot._fixedCrowd = true;
        bot._fixedCrowdCapacity = bots;
        PlayerBase? home = null;
        if (onBase)
        {
            home = EconomyTemplates.HomeBase(arena.Data.Maps.Pieces.Base).Instantiate(botAt, Quaternion.Identity).GetComponent<PlayerBase>()!;
            home.SetPlayer(bot.Player);
        }
        arena.Step();
        arena.StartLevel();
        ControlArena.Fill(human, humans);
        // On its base the bot's buyer fills the crowd as it does in a level; in the open it is filled at once.
        if (!onBase)
            ControlArena.Fill(bot, bots);
        Assert.True(arena.Game.Host.StepUntil(() => bot.UnitsCount == bots, 60 * 20), $"the bot crowd has {bot.UnitsCount} of {bots}");
        arena.StepSeconds(1f);
        Assert.Equal(humans, human.UnitsCount);
        Assert.True(((EnemyCrowd)bot).IsVisible, "the camera does not see the bot crowd");
        if (onBase)
            Assert.True(home!.IsPressed, "the bot crowd does not stand on its base");
        return new Encounter(arena, human, bot);
    }

    /// <summary>
    /// How near two units come when their contact zones meet at the size the unit data gives them: on screen
    /// a few pixels between the figures, which the player sees as touching.
    /// </summary>
    private static float TouchDistance(ControlArena arena) => 2f * arena.Data.Crowd.Unit.TriggerRadius - 0.02f;

    /// <summary>True if some unit of <paramref name="a"/> and some unit of <paramref name="b"/> touch while neither is engaged or dying.</summary>
    private static bool IdlePairTouching(Crowd a, Crowd b, float touch)
    {
        foreach (var x in a.CrowdUnits)
        {
            if (!Free(x))
                continue;
            foreach (var y in b.CrowdUnits)
            {
                if (Free(y) && Gap(x, y) < touch)
                    return true;
            }
        }
        return false;
    }

    private static bool Free(CrowdUnit unit) => unit.GetDamageRedy && !unit.IsAttackTarget && unit.Object.ActiveInHierarchy;

    private static float Gap(CrowdUnit x, CrowdUnit y)
    {
        var gap = x.Transform.Position - y.Transform.Position;
        gap.Y = 0f;
        return gap.Length();
    }

    /// <summary>The ground distance between the nearest units of the two crowds.</summary>
    private static float NearestGap(Crowd a, Crowd b)
    {
        float nearest = float.MaxValue;
        foreach (var x in a.CrowdUnits)
        {
            foreach (var y in b.CrowdUnits)
                nearest = MathF.Min(nearest, Gap(x, y));
        }
        return nearest;
    }

    /// <summary>The human leader has come within <see cref="StopShort"/> of the nearest bot unit.</summary>
    private static bool LeaderReached(Crowd human, Crowd bot)
    {
        foreach (var unit in bot.CrowdUnits)
        {
            var gap = unit.Transform.Position - human.Transform.Position;
            gap.Y = 0f;
            if (gap.Length() < StopShort)
                return true;
        }
        return false;
    }

    private static Vector3 Centre(Crowd crowd)
    {
        var sum = Vector3.Zero;
        foreach (var unit in crowd.CrowdUnits)
            sum += unit.Transform.Position;
        return crowd.UnitsCount > 0 ? sum / crowd.UnitsCount : crowd.Transform.Position;
    }

    /// <summary>Where the human leader stands when the middle of its crowd lies over the bot crowd's middle.</summary>
    private static Vector3 Overlay(Crowd human, Crowd bot) => Centre(bot) + human.Transform.Position - Centre(human);

    /// <summary>One frame of the drag that leads the human crowd's leader towards <paramref name="target"/>.</summary>
    private static void DragTowards(ControlArena arena, Crowd human, Vector3 target)
    {
        var offset = target - human.Transform.Position;
        offset.Y = 0f;
        var drag = offset.LengthSquared() < 1e-4f
            ? Vector2.Zero
            : AutopilotChoice.DragFor(Vector3.Normalize(offset), CameraContolller.Instance!.Transform.Rotation, 150f);
        arena.Pointer.MoveTo(arena.Center + drag);
    }

    [Theory]
    [InlineData(13, 13, true, true)]
    [InlineData(13, 13, true, false)]
    [InlineData(13, 13, false, true)]
    [InlineData(13, 13, false, false)]
    [InlineData(5, 5, true, true)]
    [InlineData(5, 13, true, true)]
    [InlineData(13, 5, true, true)]
    [InlineData(25, 25, true, true)]
    [InlineData(25, 25, false, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(1, 1, false, false)]
    public void Crowds_that_touch_fight_at_once_and_no_touching_pair_stands_idle(int humans, int bots, bool onBase, bool stopAtTheEnemy)
    {
        var (arena, human, bot) = Meet(humans, bots, onBase);
        using var __ = arena;
        float touch = TouchDistance(arena);
        int engagements = 0;
        foreach (var unit in human.CrowdUnits.Concat(bot.CrowdUnits))
            unit.Attacked += _ => engagements++;
        int deaths = 0;
        human.UnitRemoved += _ => deaths++;
        bot.UnitRemoved += _ => deaths++;

        // Walk the crowd up to the bot crowd: a player who stops there lifts the finger a step short of it and
        // lets the crowd close up; one who pushes on keeps dragging into it.
        arena.Pointer.Press(arena.Center);
        int frames = 0;
        while (stopAtTheEnemy ? !LeaderReached(human, bot) : NearestGap(human, bot) >= touch)
        {
            DragTowards(arena, human, Overlay(human, bot));
            Assert.True(++frames < 60 * 10, "the crowds never met");
        }
        if (stopAtTheEnemy)
            arena.Pointer.Release(arena.Center);
        frames = 0;
        while (NearestGap(human, bot) >= touch)
        {
            if (stopAtTheEnemy)
                arena.Step();
            else
                DragTowards(arena, human, Overlay(human, bot));
            Assert.True(++frames < 60 * 5, $"the crowds stopped {NearestGap(human, bot):0.00} apart");
        }

        // From the first touch on, touching units must engage; watch the encounter for a good while.
        long touchedAt = arena.World.Time.FrameCount;
        long firstEngagement = -1;
        int idleFrames = 0;
        int longestIdle = 0;
        for (int frame = 0; frame < 60 * 12 && human.UnitsCount > 0 && bot.UnitsCount > 0; frame++)
        {
            if (stopAtTheEnemy)
                arena.Step();
            else
                DragTowards(arena, human, Overlay(human, bot));
            if (firstEngagement < 0 && engagements > 0)
                firstEngagement = arena.World.Time.FrameCount;
            idleFrames = IdlePairTouching(human, bot, touch) ? idleFrames + 1 : 0;
            longestIdle = Math.Max(longestIdle, idleFrames);
        }

        Assert.True(firstEngagement >= 0, $"no unit engaged: {human.UnitsCount} against {bot.UnitsCount} stood touching");
        Assert.InRange(firstEngagement - touchedAt, 0, (long)(MostIdleSeconds * 60f));
        Assert.True(longestIdle <= MostIdleSeconds * 60f,
            $"two touching enemy units stood idle for {longestIdle / 60f:0.00} s ({human.UnitsCount} against {bot.UnitsCount} left)");
        Assert.True(deaths > 0, "units touched and engaged but nobody fell");
        Assert.Empty(arena.Game.Log.Errors);
    }
}

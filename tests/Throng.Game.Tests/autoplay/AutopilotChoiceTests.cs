/*
 * Feeds hand-placed positions and point counts to the static functions of AutopilotChoice and
 * checks the direction that comes back, without building a game world. Most tests go through
 * TryChoose, and together they pin its order of preference: run from a stronger crowd close by,
 * hunt the nearest weaker one, collect coins, then take on an equal crowd. The rest cover the
 * helpers around that choice: stepping round a rival unit, weighing crowds on a base or in a
 * group, approaching from behind, and turning a direction into a drag. The last test fixes the
 * JSON shape of AutopilotReport.
 */
using System.Numerics;
using System.Text.Json;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Autoplay;

public sealed class AutopilotChoiceTests
{
    /// <summary>
    /// The pilot stands at the origin, so the expected direction towards a target is the target's
    /// own position, flattened and normalised, and running away is its negative.
    /// </summary>
    private static readonly Vector3 Self = new(0, 0, 0);

    [Theory]
    // The king has run into a rival's unit ahead (+z) with its own units trailing on its left (-x): it steps
    // right, so that they come round onto the rival; with them on its right it steps left.
    [InlineData(0.7f, -1f, 1f)]
    [InlineData(0.7f, 1f, -1f)]
    [InlineData(0.99f, -1f, 1f)]
    public void A_king_that_runs_into_a_rival_unit_steps_aside_away_from_its_own_units(float ahead, float ownSide, float step)
    {
        // The way to the coin runs straight through the rival unit. The answer must be purely
        // sideways: with its own units at (-1, 0, -0.8) it is (1, 0, 0), with nothing left of the
        // forward part.
        var toCoin = new Vector3(0, 0, 1);
        var own = new Vector3(ownSide, 0, -0.8f);
        var direction = AutopilotChoice.RoundRival(Self, own, new Vector3(0, 0, ahead), toCoin);
        Assert.Equal(step, direction.X, 0.001f);
        Assert.Equal(0f, direction.Z, 0.001f);
        Assert.Equal(0f, direction.Y);
    }

    /// <summary>
    /// Distance 1 is already out of reach, while the 0.99 row of the test above is still inside, so
    /// the two tests together pin the limit.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_rival_unit_out_of_the_kings_reach_leaves_the_way_as_it_was(float ahead)
    {
        var way = Vector3.Normalize(new Vector3(1, 0, 1));
        // Compared without tolerance: the way has to come back untouched, not recomputed.
        Assert.Equal(way, AutopilotChoice.RoundRival(Self, new Vector3(-1, 0, -1), new Vector3(0, 0, ahead), way));
    }

    [Theory]
    // A rival of 20 points north (+z), a coin south: with 26 points the pilot hunts it only when it need not
    // outweigh it by much; a crowd that is full takes it on as a fair fight either way.
    [InlineData(26, 1f, false, 1f)]
    [InlineData(26, 1.3f, false, -1f)]
    [InlineData(26, 1.3f, true, 1f)]
    [InlineData(27, 1.3f, false, 1f)]
    [InlineData(20, 1.3f, false, -1f)]
    public void A_weaker_crowd_is_hunted_only_when_the_pilot_outweighs_it_by_the_margin(int selfPoints, float margin, bool full, float northward)
    {
        // The margin has to be exceeded, not just met: 20 points times 1.3 is 26, so 26 points
        // turn south to the coin and 27 go north to the rival. With a margin of 1, 26 against 20
        // is enough.
        CrowdSighting[] rivals = [new(new Vector3(0, 0, 20), 20)];
        Assert.True(AutopilotChoice.TryChoose(Self, selfPoints, rivals, [new Vector3(0, 0, -3)], 8f, out var direction, fightFirst: full, preyMargin: margin));
        Assert.Equal(northward, direction.Z, 0.001f);
    }

    [Theory]
    // A rival of 12 points 4 units east (+x), its base round (x, 0, 0): on its sunk base it is run from, off the
    // base or with the base up it is hunted.
    [InlineData(4f, true, -1f)]
    [InlineData(8f, true, 1f)]
    [InlineData(4f, false, 1f)]
    public void A_weak_crowd_on_its_own_sunk_base_is_kept_away_from_and_hunted_once_it_leaves(float baseX, bool pressed, float eastward)
    {
        var leader = new Vector3(4, 0, 0);
        // Distance from leader to base decides: with the base at x = 4 the leader stands on it,
        // and at x = 8 it is 4 units off. On the pressed base the worth must come out above the
        // pilot's 40 for it to flee; elsewhere it stays 12, and 12 times 1.3 is well below 40.
        int worth = AutopilotChoice.Worth(12, leader, new Vector3(baseX, 0, 0), pressed);
        CrowdSighting[] rivals = [new(leader, worth)];
        Assert.True(AutopilotChoice.TryChoose(Self, 40, rivals, [], 8f, out var direction, preyMargin: 1.3f));
        Assert.Equal(eastward, direction.X, 0.001f);
        // Without a base there is nothing to defend, so the pressed flag changes nothing and the
        // plain points come back.
        Assert.Equal(12, AutopilotChoice.Worth(12, leader, null, true));
    }

    [Fact]
    public void A_stronger_crowd_close_by_is_run_from_before_anything_else()
    {
        // The easy prey pulls north and the coin pulls east, towards the threat. A result of
        // exactly -x shows that neither bends the escape.
        CrowdSighting[] rivals = [new(new Vector3(3, 0, 0), 100), new(new Vector3(0, 0, 5), 5)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, [new Vector3(2, 0, 0)], 8f, out var direction));
        Assert.Equal(-1f, direction.X, 0.001f);
        Assert.Equal(0f, direction.Z, 0.001f);
    }

    [Fact]
    public void A_stronger_crowd_far_away_leaves_the_pilot_to_hunt_the_nearest_weaker_one()
    {
        // The crowd of 100 is 30 units away, too far to be feared with the same 8f that made one
        // at 3 units a threat. Of the two weaker crowds the one 4 away wins over the one 9 away,
        // and the coin loses although it is nearest of all.
        CrowdSighting[] rivals = [new(new Vector3(30, 0, 0), 100), new(new Vector3(0, 0, 9), 20), new(new Vector3(0, 0, -4), 20)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, [new Vector3(1, 0, 0)], 8f, out var direction));
        Assert.Equal(new Vector3(0, 0, -1), direction);
    }

    [Theory]
    // Two crowds of 30 standing together are worth 60 to one that walks into them: with a group radius the
    // pilot runs from the pair (-x) instead of hunting the nearer one (+x).
    [InlineData(0f, 1f)]
    [InlineData(8f, -1f)]
    public void Crowds_standing_together_are_weighed_as_one(float groupRadius, float way)
    {
        // Each crowd alone has 30 points against the pilot's 50, so it is prey; summed they make
        // 60, so the pair is a threat 4 units away.
        CrowdSighting[] rivals = [new(new Vector3(4, 0, 0), 30), new(new Vector3(6, 0, 0), 30)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, [], 8f, out var direction, groupRadius: groupRadius));
        Assert.Equal(way, direction.X, 0.001f);
        // The crowds stand 2 apart: a radius of 8 takes in both, a radius of 1 leaves the crowd at
        // index 0 with its own 30. The sum therefore includes the crowd asked about.
        Assert.Equal(60, AutopilotChoice.GroupPoints(rivals, 0, 8f));
        Assert.Equal(30, AutopilotChoice.GroupPoints(rivals, 0, 1f));
    }

    [Fact]
    public void Equal_crowds_are_neither_hunted_nor_feared_so_coins_come_next()
    {
        // The second coin is about 3.6 away against 10 for the first, so it is chosen. It lies 2
        // higher, yet the expected direction has no Y part: height must be dropped before the
        // direction is normalised.
        CrowdSighting[] rivals = [new(new Vector3(1, 0, 0), 50)];
        Vector3[] coins = [new(0, 0, 10), new(-3, 2, 0)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, coins, 8f, out var direction));
        Assert.Equal(new Vector3(-1, 0, 0), direction);
    }

    [Fact]
    public void With_no_coins_left_an_equal_crowd_is_taken_on_and_a_stronger_one_far_away_is_left_alone()
    {
        // The crowd of 90 is too far away to run from and too strong to hunt, so only the equal
        // one is left as a target.
        CrowdSighting[] rivals = [new(new Vector3(0, 0, 30), 90), new(new Vector3(0, 0, -12), 50)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, [], 8f, out var direction));
        Assert.Equal(new Vector3(0, 0, -1), direction);
        // Left alone with the stronger crowd, the choice reports that there is nothing to do
        // instead of inventing a direction.
        Assert.False(AutopilotChoice.TryChoose(Self, 50, [rivals[0]], [], 8f, out _));
    }

    [Fact]
    public void A_full_crowd_looks_for_a_fair_fight_before_coins()
    {
        // The fair fight is 9 units away and the coin only 2, so distance cannot explain the first
        // result; only fightFirst differs between the two calls.
        CrowdSighting[] rivals = [new(new Vector3(9, 0, 0), 50)];
        Vector3[] coins = [new(0, 0, 2)];
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, coins, 8f, out var direction, fightFirst: true));
        Assert.Equal(new Vector3(1, 0, 0), direction);
        Assert.True(AutopilotChoice.TryChoose(Self, 50, rivals, coins, 8f, out direction, fightFirst: false));
        Assert.Equal(new Vector3(0, 0, 1), direction);
    }

    [Theory]
    [InlineData(0f, -5f, 0f, -2f)]
    [InlineData(3f, 0f, 3f, 1.5f)]
    [InlineData(-3f, 0f, -3f, 1.5f)]
    public void A_crowd_trailing_its_leader_is_approached_from_behind_round_the_leader(float selfX, float selfZ, float x, float z)
    {
        // The units stand 2 behind (+z) a leader at the origin.
        var point = AutopilotChoice.ApproachPoint(new Vector3(selfX, 0, selfZ), Vector3.Zero, new Vector3(0, 0, 2));
        // On the axis both sides are equally near, so the sign of X is left open and only its size
        // is checked.
        if (selfZ < 0f && selfX == 0f)
        {
            // Straight in front: either side will do, half a detour back.
            Assert.Equal(AutopilotChoice.Detour, MathF.Abs(point.X), 0.001f);
            Assert.Equal(AutopilotChoice.Detour * 0.5f, point.Z, 0.001f);
            return;
        }
        // A pilot beside the leader keeps its side and is sent back past it: from x = 3 to (3,
        // 1.5), and from x = -3 to the mirror image. Swapping sides would lead it across the
        // leader.
        Assert.Equal(x, point.X, 0.001f);
        Assert.Equal(z, point.Z, 0.001f);
    }

    [Fact]
    public void From_behind_a_crowd_the_way_is_straight_at_its_units()
    {
        // The pilot at z = 6 is already behind units that stand at z = 2 with their leader at 0,
        // so no detour is added and the centre itself is returned.
        var center = new Vector3(0, 0, 2);
        Assert.Equal(center, AutopilotChoice.ApproachPoint(new Vector3(1, 0, 6), Vector3.Zero, center));
    }

    [Fact]
    public void With_nothing_to_do_the_pilot_lets_go()
    {
        Assert.False(AutopilotChoice.TryChoose(Self, 50, [], [], 8f, out var direction));
        // The out value is zero when the answer is false, so it carries no leftover heading.
        Assert.Equal(Vector3.Zero, direction);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_drag_for_a_direction_steers_back_into_that_direction(float rigYaw)
    {
        // DragFor has to undo the turn that SteeringMath.Step applies for the rig's yaw. The test
        // goes there and back: the wanted world direction becomes a screen drag, and stepping with
        // that drag must give the same direction again.
        var rig = Rotations.FromEuler(0, rigYaw, 0);
        var wanted = Vector3.Normalize(new Vector3(1, 0, -2));
        var drag = AutopilotChoice.DragFor(wanted, rig, 120f);
        Assert.Equal(120f, drag.Length(), 0.01f);
        // The drag's Y goes in as Z, because steering works on the ground plane. A drag of 120
        // still yields a step of length 1 here, so the drag's length does not scale the step.
        var step = SteeringMath.Step(new Vector3(drag.X, 0, drag.Y), rig, 1f, 1f);
        Assert.Equal(wanted.X, step.X, 0.001f);
        Assert.Equal(wanted.Z, step.Z, 0.001f);
    }

    [Fact]
    public void The_report_is_one_line_of_json_with_fixed_keys()
    {
        // The quotes in the name check that text is escaped; unescaped, the line would not parse
        // or the name would come back changed.
        var report = new AutopilotReport(3, 42, AutopilotResult.Unfinished, 2, 12.5, [new AutopilotParticipant("You \"1\"", 7, 30, 4, 1, 0, true)]);
        string line = report.ToJson();
        Assert.DoesNotContain('\n', line);
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        // Sequences are compared in order, so renaming, adding or moving a key fails here, not
        // only losing one.
        Assert.Equal(["level", "seed", "result", "place", "seconds", "participants"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("unfinished", root.GetProperty("result").GetString());
        Assert.Equal(12.5, root.GetProperty("seconds").GetDouble());
        var participant = root.GetProperty("participants")[0];
        Assert.Equal("You \"1\"", participant.GetProperty("name").GetString());
        // The participant above is built from seven values, yet all eleven keys must be written,
        // including the counters that were not given.
        Assert.Equal(["name", "coins", "points", "units", "unitTier", "crowdTier", "kingAlive", "coinsCollected", "unitsBought", "unitsKilled", "bonusesTaken"], participant.EnumerateObject().Select(p => p.Name));
        Assert.True(participant.GetProperty("kingAlive").GetBoolean());
    }
}

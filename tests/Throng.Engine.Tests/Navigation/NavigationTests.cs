using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Navigation;

public class NavigationTests
{
    private const float Radius = 0.5f;

    /// <summary>A 20 x 20 arena with a wall across its middle: x from -5 to 5, z from -0.5 to 0.5.</summary>
    private static (HeadlessHost Host, NavSurface Surface) Arena(bool enclosedCorner = false)
    {
        var host = new HeadlessHost();
        var world = host.World;
        AddBox(world, new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
        // A trigger, a mover and a beam overhead stand in the way of nothing.
        world.CreateObject("Zone").AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f); c.IsTrigger = true; }).Transform.Position = new Vector3(-7f, 0f, -7f);
        world.CreateObject("Walker").AddComponent<CharacterMover>().Transform.Position = new Vector3(7f, 0f, 7f);
        AddBox(world, new Vector3(-7f, 3f, 7f), new Vector3(3f, 1f, 3f));
        if (enclosedCorner)
        {
            // A closed pen around (7, 0, -7).
            AddBox(world, new Vector3(7f, 1f, -5f), new Vector3(4f, 2f, 0.4f));
            AddBox(world, new Vector3(7f, 1f, -9f), new Vector3(4f, 2f, 0.4f));
            AddBox(world, new Vector3(5f, 1f, -7f), new Vector3(0.4f, 2f, 4f));
            AddBox(world, new Vector3(9f, 1f, -7f), new Vector3(0.4f, 2f, 4f));
        }
        var surface = world.CreateObject("Ground").AddComponent<NavSurface>(s =>
        {
            s.Size = new Vector2(20f, 20f);
            s.CellSize = 0.25f;
            s.AgentRadius = Radius;
        });
        return (host, surface);
    }

    private static void AddBox(Throng.Engine.Scenes.World world, Vector3 center, Vector3 size)
    {
        var obj = world.CreateObject("Box");
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static NavAgent AddAgent(HeadlessHost host, Vector3 position, float speed = 4f)
    {
        var obj = host.World.CreateObject("Agent");
        obj.Transform.Position = position;
        return obj.AddComponent<NavAgent>(a => a.Speed = speed);
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination_and_stops_there()
    {
        var (host, surface) = Arena();
        var agent = AddAgent(host, new Vector3(0f, 0f, -5f));
        var destination = new Vector3(0f, 0f, 5f);

        Assert.True(agent.SetDestination(destination));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Smoothed: a few corners around the wall's end, not a staircase of cells.
        Assert.InRange(agent.Corners.Count, 3, 5);
        float planned = agent.RemainingDistance;
        // Around the grown wall's end: 2 x |(5.5, 4)| + 2 = 15.6.
        Assert.InRange(planned, 15.5f, 16.6f);

        float walked = 0f;
        var last = agent.Transform.Position;
        int frames = 0;
        while (agent.HasPath && frames++ < 600)
        {
            host.Step();
            var now = agent.Transform.Position;
            walked += Vector3.Distance(last, now);
            last = now;
            // Never into the wall grown by the agent's radius (with a hair for the grid's corners).
            bool insideGrownWall = MathF.Abs(now.X) < 5.5f - 0.05f && MathF.Abs(now.Z) < 1f - 0.05f;
            Assert.False(insideGrownWall, $"walked through the wall at {now}");
        }

        Assert.False(agent.HasPath);
        Assert.Equal(destination, agent.Transform.Position);
        // Measured frame to frame, the walk cuts each corner by a hair.
        Assert.Equal(planned, walked, 0.05f);
        // At 4 units a second the walk takes its length over the speed, give or take a frame.
        Assert.Equal(planned / 4f, frames / 60f, 0.05f);

        host.Step(30);
        Assert.Equal(destination, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        // It faces where it last walked: towards +Z and the middle.
        Assert.True(agent.Transform.Forward.Z > 0.5f);
    }

    [Fact]
    public void A_stopped_agent_holds_still_and_walks_on_when_resumed()
    {
        var (host, _) = Arena();
        var agent = AddAgent(host, new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(8f, 0f, -8f);
        host.Step(30);
        var halfway = agent.Transform.Position;

        agent.Stop();
        host.Step(30);
        Assert.True(agent.IsStopped);
        Assert.True(agent.HasPath);
        Assert.Equal(halfway, agent.Transform.Position);

        agent.Resume();
        Assert.True(host.StepUntil(() => !agent.HasPath, 600));
        Assert.Equal(new Vector3(8f, 0f, -8f), agent.Transform.Position);
    }

    [Fact]
    public void A_destination_that_moves_a_little_each_frame_is_followed_to_its_end()
    {
        var (host, _) = Arena();
        var agent = AddAgent(host, new Vector3(-8f, 0f, -8f), speed: 6f);
        var target = new Vector3(-8f, 0f, 6f);
        for (int i = 0; i < 120; i++)
        {
            target += new Vector3(0.05f, 0f, 0f);
            agent.SetDestination(target);
            host.Step();
        }
        Assert.True(host.StepUntil(() => !agent.HasPath, 600));
        Assert.Equal(target, agent.Transform.Position);
    }

    [Fact]
    public void Warp_puts_the_agent_on_walkable_ground_and_drops_its_path()
    {
        var (host, surface) = Arena();
        var agent = AddAgent(host, new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(8f, 0f, 8f);

        // Inside the grown wall but within a unit of its edge: it lands on the edge.
        Assert.True(agent.Warp(new Vector3(2f, 0f, 0.6f)));
        Assert.False(agent.HasPath);
        Assert.True(surface.IsWalkable(agent.Transform.Position));
        Assert.Equal(2f, agent.Transform.Position.X, 0.01f);
        Assert.InRange(agent.Transform.Position.Z, 1f, 1.26f);

        // Far from any ground: refused, and it stays.
        var before = agent.Transform.Position;
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));
        Assert.Equal(before, agent.Transform.Position);
    }

    [Fact]
    public void A_destination_cut_off_by_walls_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var (host, surface) = Arena(enclosedCorner: true);
        var agent = AddAgent(host, new Vector3(0f, 0f, -5f));

        Assert.True(agent.SetDestination(new Vector3(7f, 0f, -7f)));

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.Corners[^1];
        Assert.True(surface.IsWalkable(end));
        // The pen's wall at x = 5 grown by the radius: the nearest reachable point is just outside it.
        Assert.InRange(Vector3.Distance(end, new Vector3(7f, 0f, -7f)), 2.6f, 3.2f);
        Assert.True(host.StepUntil(() => !agent.HasPath, 600));
    }

    public static TheoryData<Vector3, float, bool, Vector3, float> Samples => new()
    {
        // point, max distance, found, expected position, expected distance
        { new Vector3(3f, 0f, 4f), 0.1f, true, new Vector3(3f, 0f, 4f), 0f },        // on walkable ground
        { new Vector3(3f, 1f, 4f), 1.5f, true, new Vector3(3f, 0f, 4f), 1f },        // above it
        { new Vector3(3f, 2f, 4f), 1.5f, false, default, 0f },                      // too high above it
        { new Vector3(3f, 0f, 0.7f), 1f, true, new Vector3(3f, 0f, 1f), 0.3f },      // in the grown wall, near its face
        { new Vector3(3f, 0f, 0f), 0.5f, false, default, 0f },                      // deep in the wall
        { new Vector3(12f, 0f, 3f), 5f, true, new Vector3(9.5f, 0f, 3f), 2.5f },     // off the ground, to its border
        { new Vector3(30f, 0f, 3f), 5f, false, default, 0f },                       // off the ground, too far
        { new Vector3(-12f, 0f, -12f), 5f, true, new Vector3(-9.5f, 0f, -9.5f), 3.54f }, // off a corner
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_nearest_walkable_point_is_found_within_the_distance_on_and_off_the_grid(
        Vector3 point, float maxDistance, bool found, Vector3 expected, float expectedDistance)
    {
        var (_, surface) = Arena();

        bool hit = surface.SamplePosition(point, maxDistance, out var result);

        Assert.Equal(found, hit);
        if (!found)
            return;
        // Within a cell-edge hair of the exact answer.
        Assert.True(Vector3.Distance(expected, result.Position) < 0.01f, $"found {result.Position}");
        Assert.Equal(expectedDistance, result.Distance, 0.01f);
        Assert.True(surface.IsWalkable(result.Position));
    }

    [Fact]
    public void An_agent_without_a_surface_has_no_path_and_finds_the_next_surface_once_its_own_is_gone()
    {
        var host = new HeadlessHost();
        var agent = AddAgent(host, Vector3.Zero);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(agent.HasPath);

        var first = host.World.CreateObject("First").AddComponent<NavSurface>(s => s.Size = new Vector2(10f, 10f));
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.Same(first, agent.Surface);

        first.Object.Destroy();
        host.Step();
        var second = host.World.CreateObject("Second").AddComponent<NavSurface>(s => s.Size = new Vector2(10f, 10f));
        Assert.Same(second, agent.Surface);
    }

    [Fact]
    public void Triggers_movers_and_what_hangs_above_the_agents_block_nothing()
    {
        var (_, surface) = Arena();

        Assert.True(surface.IsWalkable(new Vector3(-7f, 0f, -7f)));  // the trigger zone
        Assert.True(surface.IsWalkable(new Vector3(7f, 0f, 7f)));    // the mover
        Assert.True(surface.IsWalkable(new Vector3(-7f, 0f, 7f)));   // under the beam
        Assert.False(surface.IsWalkable(new Vector3(0f, 0f, 0.9f))); // beside the wall, within the radius
        Assert.True(surface.IsLineClear(new Vector3(-8f, 0f, -3f), new Vector3(8f, 0f, -3f)));
        Assert.False(surface.IsLineClear(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f)));
    }
}

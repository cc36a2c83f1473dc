using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Runtime;

/// <summary>
/// A fight that never ends, as the hot paths see it: two real crowds in one heap, every death bought back
/// at once with the appear bounce, death effects, drops, points labels and unit events all going. Once the
/// pools have grown to the fight's size, a frame allocates nothing.
/// </summary>
public class SteadyAllocationTests
{
    private const int UnitsPerSide = 20;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_fight_with_deaths_and_bounced_replacements_allocates_nothing_once_warm(int seed)
    {
        using var arena = new CrowdArena(seed: seed);
        // Walled in as a level is, before the first crowd: the physics ground takes the walls in as it is laid
        // out. On open ground a heap that drifts as it fights (seed 4 drifts 25 m in 40 s) would walk off the
        // ground and make it grow, which a real level never does.
        AddPen(arena, PenHalfSide);
        var human = arena.AddCrowd(bot: false, new Vector3(-0.75f, 0f, 0f));
        var bot = arena.AddCrowd(bot: true, new Vector3(0.75f, 0f, 0f));
        var crowds = new[] { human, bot };
        foreach (var crowd in crowds)
        {
            crowd._fixedCrowd = true;
            crowd._fixedCrowdCapacity = UnitsPerSide;
        }
        arena.Step();
        CrowdArena.Notifier(bot).RendererBecameVisible();
        arena.StartLevel();
        int deaths = 0;
        foreach (var crowd in crowds)
            crowd.UnitRemoved += _ => deaths++;
        var movers = crowds.Select(c => c.GetComponent<Throng.Engine.Physics.CharacterMover>()!).ToArray();
        void Frame()
        {
            // Each leader keeps walking into the other crowd, so the heap never comes apart.
            for (int k = 0; k < crowds.Length; k++)
            {
                var toOther = crowds[1 - k].Transform.Position - crowds[k].Transform.Position;
                toOther.Y = 0f;
                if (toOther.LengthSquared() > 0.01f)
                    movers[k].Move(Vector3.Normalize(toOther) * MathF.Min(toOther.Length(), crowds[k].Player.Speed / 60f));
            }
            foreach (var crowd in crowds)
            {
                while (crowd.UnitsCount < UnitsPerSide && crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true))
                {
                }
            }
            arena.Step();
        }
        for (int i = 0; i < 60 * 20; i++)
            Frame();
        int deathsBefore = deaths;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 20; i++)
            Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(deaths - deathsBefore > 20, $"the fight died down: {deaths - deathsBefore} deaths in 20 s");
        Assert.Equal(0, allocated);
    }

    private const float PenHalfSide = 40f;

    private static void AddPen(CrowdArena arena, float half)
    {
        const float thickness = 1f;
        var along = new Vector3(2f * half + 2f * thickness, 2f, thickness);
        var side = new Vector3(thickness, 2f, 2f * half);
        AddWall(arena, new Vector3(0f, 0f, half + thickness * 0.5f), along);
        AddWall(arena, new Vector3(0f, 0f, -half - thickness * 0.5f), along);
        AddWall(arena, new Vector3(half + thickness * 0.5f, 0f, 0f), side);
        AddWall(arena, new Vector3(-half - thickness * 0.5f, 0f, 0f), side);
    }

    private static void AddWall(CrowdArena arena, Vector3 center, Vector3 size)
    {
        var wall = arena.World.CreateObject("Pen Wall");
        wall.Layer = PhysicsLayers.Default;
        wall.Transform.Position = center with { Y = size.Y * 0.5f };
        wall.AddComponent<Throng.Engine.Physics.BoxCollider>(c => c.Size = size);
    }
}

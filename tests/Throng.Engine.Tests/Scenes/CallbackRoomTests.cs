using Throng.Engine.Interface;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

/// <summary>
/// Copies made ahead one at a time and put away at once (a pool's copies, made while a level loads) are all
/// taken out together in play: the frame's call lists and the drawn lists already have room for every one of
/// them, so the busiest moment of a level allocates nothing, and each copy is called and drawn.
/// </summary>
public class CallbackRoomTests
{
    private const int Copies = 150;

    private sealed class Ticker : Component
    {
        public int Fixed;
        public int Updates;
        public int Lates;

        protected internal override void FixedUpdate() => Fixed++;

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => Lates++;
    }

    public static TheoryData<string> Kinds => ["ticker", "particles", "mesh", "shadow", "label"];

    private static Component Add(SceneObject obj, string kind) => kind switch
    {
        "ticker" => obj.AddComponent<Ticker>(),
        "particles" => obj.AddComponent<ParticleEmitter>(e => e.PlayOnAwake = false),
        "mesh" => obj.AddComponent<MeshRenderer>(),
        "shadow" => obj.AddComponent<BlobShadow>(),
        _ => obj.AddComponent<WorldLabel>(),
    };

    private static int Listed(World world, string kind)
    {
        var drawables = SceneDrawables.Of(world);
        return kind switch
        {
            "particles" => drawables.ParticleEmitters.Count,
            "mesh" => drawables.MeshRenderers.Count,
            "shadow" => drawables.BlobShadows.Count,
            "label" => drawables.WorldLabels.Count,
            _ => -1,
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Copies_made_one_at_a_time_and_taken_out_together_allocate_nothing_and_all_run(string kind)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var copies = new SceneObject[Copies];
        var components = new Component[Copies];
        for (int i = 0; i < Copies; i++)
        {
            copies[i] = world.CreateObject("Copy");
            components[i] = Add(copies[i], kind);
            copies[i].SetActive(false);
        }
        // One copy that went away: the room it made is given back, and the others still find theirs.
        world.CreateObject("Gone").AddComponent<Ticker>().Object.Destroy();
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Copies; i++)
            copies[i].SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        host.Step();
        if (kind == "ticker")
        {
            Assert.All(components, c => Assert.Equal(1, ((Ticker)c).Updates));
            Assert.All(components, c => Assert.Equal(1, ((Ticker)c).Lates));
        }
        else
        {
            Assert.Equal(Copies, Listed(world, kind));
        }
    }
}

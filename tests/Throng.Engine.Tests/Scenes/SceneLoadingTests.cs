/*
 * Checks when a scene load takes effect, on a headless host whose two scenes each build one
 * recorder writing its calls into a shared journal. A load ordered through World.Scenes is only
 * noted at first; it is carried out once a step has made its frame calls. The tests therefore
 * order a load, step the host, then read the active scene and the journal. Objects marked to
 * survive loads stay, and the rest of the old scene is destroyed.
 */
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private static (HeadlessHost Host, List<string> Journal) TwoScenes()
    {
        var journal = new List<string>();
        void Build(World world, string name) =>
            world.CreateObject(name).AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = name; r.RecordFrames = false; });
        var scenes = new[]
        {
            new SceneDefinition("Loader", w => Build(w, "loader")),
            new SceneDefinition("Level", w => Build(w, "level")),
        };
        var host = new HeadlessHost(scenes);
        host.World.Time.FixedDeltaTime = 100f; // no physics steps: the journal shows the frame calls only
        return (host, journal);
    }

    [Fact]
    public void A_load_ordered_mid_frame_happens_after_the_frame_and_keeps_survivors()
    {
        var (host, journal) = TwoScenes();
        // The host's own load takes effect at once, so the loader can be found before any step.
        // The step then gets the start calls over with, and clearing the journal leaves only what
        // the ordered load causes.
        host.LoadScene(0);
        var survivor = host.World.CreateObject("manager");
        survivor.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "survivor"; r.RecordFrames = false; });
        survivor.SurviveSceneLoads();
        var loaderObject = host.FindObject("loader");
        host.Step();
        journal.Clear();

        var orderer = host.World.CreateObject("orderer").AddComponent<LoadOnUpdate>(o => o.Journal = journal);
        host.Step();

        Assert.Equal("Level", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(loaderObject.IsDestroyed);
        Assert.True(orderer.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Same(survivor, host.World.FindObject("manager"));
        Assert.Equal(
        [
            "loader.Update", "survivor.Update",
            "ordered", "still in Loader",
            "loader.LateUpdate", "survivor.LateUpdate",
            "loader.OnDisable", "loader.OnDestroy",
            "level.Awake", "level.OnEnable",
        ], journal);

        // The load itself only woke and enabled the new object; its start comes at the head of the
        // next step, before any update.
        journal.Clear();
        host.Step();
        Assert.Equal(["level.Start", "survivor.Update", "level.Update", "survivor.LateUpdate", "level.LateUpdate"], journal);
    }

    [Fact]
    public void Loading_by_name_or_a_missing_scene()
    {
        var (host, _) = TwoScenes();
        host.LoadScene(0);
        host.World.Scenes.LoadScene("Level");
        Assert.Equal("Loader", host.World.Scenes.ActiveScene.Name);
        host.Step();
        Assert.Equal("Level", host.World.Scenes.ActiveScene.Name);

        Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene("Nowhere"));
        // Two scenes have the indexes 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadScene(2));
    }

    private sealed class LoadOnUpdate : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Update()
        {
            World.Scenes.LoadScene(1);
            Journal.Add("ordered");
            Journal.Add($"still in {World.Scenes.ActiveScene.Name}");
        }
    }
}

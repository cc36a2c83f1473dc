/*
 * Checks that shutting a world down destroys an object built by a loaded scene, an object marked
 * to survive scene loads and that survivor's child, with one shared list collecting the names
 * their OnDestroy calls report.
 */
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

public class WorldShutdownTests
{
    [Fact]
    public void Shutdown_destroys_every_object_survivors_included_and_runs_their_OnDestroy()
    {
        var said = new List<string>();
        var world = new World([new SceneDefinition("Only", w => w.CreateObject("In scene").AddComponent<Goodbye>(g => g.Said = said))]);
        world.Scenes.LoadSceneNow(0);
        var survivor = world.CreateObject("Survivor");
        survivor.AddComponent<Goodbye>(g => g.Said = said);
        survivor.SurviveSceneLoads();
        world.CreateObject("Child", survivor.Transform).AddComponent<Goodbye>(g => g.Said = said);
        world.RunFrame(1f / 60f);

        world.Shutdown();

        // Sorting leaves the order of destruction open, yet a name that is missing or reported
        // twice still fails.
        Assert.Equal(["Child", "In scene", "Survivor"], said.Order());
        Assert.Empty(world.FindObjectsOfType<Goodbye>(includeInactive: true));
        Assert.True(survivor.IsDestroyed);
    }

    private sealed class Goodbye : Component
    {
        public List<string> Said { get; set; } = [];

        protected internal override void OnDestroy() => Said.Add(Object.Name);
    }
}

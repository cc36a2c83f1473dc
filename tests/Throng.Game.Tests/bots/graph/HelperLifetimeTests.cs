/*
 * Checks that support tasks and unique identifiers live only as long as the scene and world they
 * were made in. Each test loads a level, starts an endless counting task or draws identifiers
 * through the static helpers, then changes the scene, shuts the world down or opens a second
 * world. Tick counts, task handles and the helper instances show what remains.
 */
using System.Collections;
using BController;

namespace Throng.Game.Tests.Bots.Graph;

/// <summary>
/// The task runner and the identifier list belong to the world and scene that made them: nothing of theirs
/// outlives a scene change, a shut-down world, or leaks into another world.
/// </summary>
public sealed class HelperLifetimeTests
{
    /// <summary>
    /// Ticks once per frame and does not finish by itself, so a handle that stops running was
    /// stopped from outside.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void A_support_task_stops_when_the_scene_that_started_it_unloads()
    {
        using var game = new TestGame(FixtureScenes.Levels(2));
        game.Host.LoadScene(1);
        int ticks = 0;
        var handle = CoroutineSupprot.StartSupportCoroutine("flag", Count(() => ticks++));
        game.Host.Step(2);
        Assert.True(ticks > 0);

        game.World.Scenes.LoadScene(2);
        game.Host.Step();
        // Read after the step that completes the scene change, so a last tick during that frame
        // would not count as a leak.
        int atChange = ticks;
        game.Host.Step(5);

        Assert.False(handle.IsRunning);
        Assert.Equal(atChange, ticks);
        Assert.Null(CoroutineSupprot.Instance);
    }

    [Fact]
    public void A_support_task_stops_when_its_world_shuts_down()
    {
        using var game = new TestGame(FixtureScenes.Levels(1));
        game.Host.LoadScene(1);
        var handle = CoroutineSupprot.StartSupportCoroutine("flag", Count(() => { }));
        game.Host.Step();
        Assert.True(handle.IsRunning);

        game.World.Shutdown();

        // Checked without another step: the shutdown itself must end the task.
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Each_world_runs_only_its_own_support_tasks_and_hands_out_its_own_identifiers()
    {
        using var first = new TestGame(FixtureScenes.Levels(1));
        first.Host.LoadScene(1);
        int firstTicks = 0;
        CoroutineSupprot.StartSupportCoroutine("owner", Count(() => firstTicks++));
        string firstId = IDManager.GetUniqueInstanceID();

        using var second = new TestGame(FixtureScenes.Levels(1));
        second.Host.LoadScene(1);
        // The static helper follows the world created last, which has no runner until a task is
        // started in it.
        Assert.Null(CoroutineSupprot.Instance);
        int secondTicks = 0;
        // The same owner in another world is another task: the first world's keeps running.
        var secondHandle = CoroutineSupprot.StartSupportCoroutine("owner", Count(() => secondTicks++));
        string secondId = IDManager.GetUniqueInstanceID();

        // Starting a task may already tick it, so the counts are read here and only differences
        // are compared.
        int firstBefore = firstTicks;
        int secondBefore = secondTicks;
        second.Host.Step(3);
        Assert.Equal(firstBefore, firstTicks);
        Assert.Equal(secondBefore + 3, secondTicks);

        // Stepping the first world again shows that its task survived both the second world and
        // the reuse of its owner name there.
        first.Host.Step(3);
        Assert.Equal(firstBefore + 3, firstTicks);
        Assert.Equal(secondBefore + 3, secondTicks);
        Assert.True(secondHandle.IsRunning);
        Assert.Equal(("00000", "00000"), (firstId, secondId));
    }

    [Fact]
    public void A_new_scene_starts_a_new_identifier_list()
    {
        using var game = new TestGame(FixtureScenes.Levels(2));
        game.Host.LoadScene(1);
        // ToList draws the identifiers now. Left lazy, they would be drawn in the second scene and
        // prove nothing about a restart.
        var before = Enumerable.Range(0, 3).Select(_ => IDManager.GetUniqueInstanceID()).ToList();

        game.World.Scenes.LoadScene(2);
        game.Host.Step();

        // This must come before the next identifier is asked for, because that request creates a
        // new manager in the current scene.
        Assert.Null(game.World.Instances.Get<IDManager>());
        Assert.Equal("00000", before[0]);
        Assert.Equal("00000", IDManager.GetUniqueInstanceID());
        Assert.Equal("Level 2", game.World.FindObject("ID Manager")!.Scene.Name);
    }
}

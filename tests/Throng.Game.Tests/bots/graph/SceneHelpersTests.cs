/*
 * Checks two scene helpers against a headless game: the identifiers drawn by IDManager, and the
 * tasks that CoroutineSupprot runs on behalf of an owner. The tests start endless iterators that
 * record a tick per resume, step the host frame by frame, and read from the tick counts which
 * tasks are alive. Both helpers are called through static members but depend on the game's current
 * world, so a TestGame has to exist before the first call.
 */
using System.Collections;
using System.Text.RegularExpressions;
using BController;
using Throng.Engine.Timing;

namespace Throng.Game.Tests.Bots.Graph;

public partial class SceneHelpersTests
{
    /// <summary>
    /// One draw is a digit or the two characters "-1", so five draws make five to ten characters:
    /// "3-1072" is 3, -1, 0, 7, 2.
    /// </summary>
    [GeneratedRegex("^(-1|[0-9]){5}$")]
    private static partial Regex FiveDraws();

    [Fact]
    public void The_first_identifier_of_a_scene_is_00000_and_later_ones_are_five_fresh_draws()
    {
        using var game = new TestGame();
        var manager = game.World.CreateObject("ID Manager").AddComponent<IDManager>();

        var ids = Enumerable.Range(0, 50).Select(_ => IDManager.GetUniqueInstanceID()).ToList();

        Assert.Equal("00000", ids[0]);
        Assert.All(ids.Skip(1), id => Assert.Matches(FiveDraws(), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The manager's own list has to hold the same identifiers in the order they were handed
        // out.
        Assert.Equal(ids, manager.InstacneIDS);
        Assert.Contains(ids, id => id.Contains("-1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_task_for_the_same_owner_replaces_the_first_and_texts_count_as_the_same_owner_by_content()
    {
        using var game = new TestGame();
        var ticks = new List<string>();
        IEnumerator Tick(string name)
        {
            while (true)
            {
                ticks.Add(name);
                yield return null;
            }
        }

        CoroutineSupprot.StartSupportCoroutine("speed " + "bonus", Tick("first"));
        game.Host.Step(2);
        var second = CoroutineSupprot.StartSupportCoroutine("speed bonus", Tick("second"));
        var other = CoroutineSupprot.StartSupportCoroutine(new object(), Tick("other"));
        // Drops what was recorded before and during the starts, so the list below covers exactly
        // two frames.
        ticks.Clear();
        game.Host.Step(2);

        Assert.Equal(["second", "other", "second", "other"], ticks);
        Assert.True(second.IsRunning);
        Assert.NotNull(game.World.FindObject("Coroutine Supprot"));

        CoroutineSupprot.StopSupprotCoroutine("speed bonus");
        // Stopping an owner that has no task must pass quietly and leave the other tasks running.
        CoroutineSupprot.StopSupprotCoroutine("nobody");
        Assert.False(second.IsRunning);
        Assert.True(other.IsRunning);
    }

    [Fact]
    public void Tasks_run_on_while_the_owners_object_is_inactive_and_a_new_scene_gets_a_new_support_object()
    {
        using var game = new TestGame(FixtureScenes.Levels(2));
        game.Host.LoadScene(1);
        var owner = game.World.CreateObject("Bonus Point");
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Seconds(0f);
            }
        }

        CoroutineSupprot.StartSupportCoroutine(owner, Count());
        owner.SetActive(false);
        game.Host.Step(3);
        // Three frames give four ticks because the task runs to its first yield as it is started;
        // a wait of zero seconds then resumes it once a frame.
        Assert.Equal(4, ticks);

        game.World.Scenes.LoadScene(2);
        game.Host.Step();
        // The owner from the previous scene still serves as a key, and the support object must now
        // belong to the newly loaded scene.
        var handle = CoroutineSupprot.StartSupportCoroutine(owner, Count());

        Assert.True(handle.IsRunning);
        Assert.Equal("Level 2", game.World.FindObject("Coroutine Supprot")!.Scene.Name);
    }
}

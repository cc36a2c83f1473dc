/*
 * Checks which pose the king's flag settles in as the finger goes down and up, for human and bot
 * crowds. The tests call the flag's tap handlers directly, step the arena past the half-second
 * tween, then compare the flag's local position with the poses in the crowd data. Positions are
 * compared within a thousandth of a unit, since they come out of a tween.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class FlagTests
{
    [Fact]
    public void The_human_flag_leans_into_its_run_pose_while_the_finger_is_down_and_back_when_lifted()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var flag = crowd.King.Object.GetComponentInChildren<Flag>()!;
        var poses = arena.Data.Crowd.King;

        flag.OnTapDownPoint(Vector3.Zero);
        // Slightly longer than the half-second tween, so the pose is compared only once the
        // movement has ended.
        arena.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(poses.FlagMove.Position, flag.Transform.LocalPosition) < 1e-3f);

        flag.OnTapUpPoint(Vector3.Zero);
        arena.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(poses.FlagIdle.Position, flag.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void After_the_final_move_the_finger_no_longer_moves_the_flag_and_a_bot_flag_never_follows_it()
    {
        using var arena = new CrowdArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var bot = arena.AddCrowd(bot: true, new Vector3(15f, 0f, 0f));
        arena.Step();
        var flag = human.King.Object.GetComponentInChildren<Flag>()!;
        var botFlag = bot.King.Object.GetComponentInChildren<Flag>()!;
        var poses = arena.Data.Crowd.King;

        // The final move comes before the tap: the flag must end in the unconnected pose, not the
        // run pose the tap would otherwise start.
        human.King.GetComponent<FlagController>()!.MoveAtFinish();
        flag.OnTapDownPoint(Vector3.Zero);
        botFlag.OnTapDownPoint(Vector3.Zero);
        arena.StepSeconds(0.6f);

        Assert.True(Vector3.Distance(poses.FlagUnconnect.Position, flag.Transform.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(poses.FlagIdle.Position, botFlag.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_finger_tapping_every_frame_keeps_the_flag_on_its_newest_pose_tweens_alone()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        var flag = crowd.King.Object.GetComponentInChildren<Flag>()!;
        var poses = arena.Data.Crowd.King;
        void Tap(int frame)
        {
            if (frame % 2 == 0)
                flag.OnTapDownPoint(Vector3.Zero);
            else
                flag.OnTapUpPoint(Vector3.Zero);
            arena.Step();
        }

        for (int frame = 0; frame < 20; frame++)
            Tap(frame);
        // One pose at a time: the move and the turn of the last tap (each tween lasts half a second).
        int running = arena.World.Tweens.Kill(flag.Transform);
        // Counting the tweens also killed them, so a second burst is needed to see where the flag
        // ends. Its last frame is 19, an odd number, so the last tap is a lift and the idle pose
        // is expected.
        for (int frame = 0; frame < 20; frame++)
            Tap(frame);
        arena.StepSeconds(0.55f);

        Assert.True(running <= 2, $"{running} flag tweens ran at once");
        Assert.True(Vector3.Distance(poses.FlagIdle.Position, flag.Transform.LocalPosition) < 1e-3f);
    }
}

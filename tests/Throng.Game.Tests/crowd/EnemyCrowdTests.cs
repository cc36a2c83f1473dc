using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class EnemyCrowdTests
{
    private static (CrowdArena, Crowd, CameraVisibleNotifier) BotCrowd()
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: true, Vector3.Zero);
        arena.Step();
        return (arena, crowd, crowd.GetComponent<CameraVisibleNotifier>()!);
    }

    [Fact]
    public void Units_that_join_a_bot_crowd_off_screen_stay_hidden_until_the_camera_sees_it()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;

        CrowdArena.Fill(crowd, 3);
        arena.StepSeconds(0.5f);

        Assert.Equal(3, crowd.UnitsCount);
        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));
        Assert.All(crowd.CrowdUnits, u => Assert.Equal(Vector3.One, u.Transform.LocalScale));
        Assert.Equal(10 + 3 * arena.Data.Settings.UnitSetting.Tiers[0].Points, crowd.PointsCount);

        notifier.RendererBecameVisible();
        arena.Step();
        Assert.All(crowd.CrowdUnits, u => Assert.True(u.Object.ActiveInHierarchy));
        Assert.All(crowd.CrowdUnits, u => Assert.Equal(u.CrowdPoint!.Position, u.Transform.Position));
    }

    [Fact]
    public void Leaving_the_view_hides_every_unit_except_one_waiting_for_a_hit()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;
        notifier.RendererBecameVisible();
        var enemy = arena.AddCrowd(bot: false, new Vector3(20f, 0f, 0f));
        arena.Step();
        CrowdArena.Fill(crowd, 3);
        CrowdArena.Fill(enemy, 1);
        arena.Step();
        enemy.CrowdUnits[0].UnitEnter(crowd.CrowdUnits[0]);
        Assert.True(crowd.CrowdUnits[0].IsAttackTarget);

        notifier.RendererBecameInvisible();

        Assert.True(crowd.CrowdUnits[0].Object.ActiveSelf);
        Assert.False(crowd.CrowdUnits[1].Object.ActiveSelf);
        Assert.False(crowd.CrowdUnits[2].Object.ActiveSelf);
    }

    [Fact]
    public void A_hidden_crowd_is_not_sent_to_its_slots_but_keeps_its_points_and_king()
    {
        var (arena, crowd, notifier) = BotCrowd();
        using var _ = arena;
        CrowdArena.Fill(crowd, 2);
        crowd.Transform.Position = new Vector3(6f, 0f, 0f);
        arena.StepSeconds(2f);

        Assert.All(crowd.CrowdUnits, u => Assert.False(u.Object.ActiveSelf));
        Assert.Equal(new Vector3(6f, 0f, 0f), crowd.King.Position);
        Assert.True(crowd.King.IsAlive);
    }
}

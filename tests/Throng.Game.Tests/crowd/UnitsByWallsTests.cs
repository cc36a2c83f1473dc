using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Game.Tests.Crowds;

public class UnitsByWallsTests
{
    private const float WallThickness = 0.24f;

    public enum Arrival
    {
        /// <summary>Units bought for a human crowd standing in the corner.</summary>
        HumanJoins,

        /// <summary>Units joining a bot crowd in view that stands in the corner.</summary>
        BotJoins,

        /// <summary>A bot crowd in the corner that gained its units off screen comes into view.</summary>
        BotShown,

        /// <summary>A human crowd walked into the corner, buying a unit every few frames on the way.</summary>
        HumanLedInBuying,

        /// <summary>A static bot crowd whose units docked in open ground, walked into the corner.</summary>
        DockedLedIn,
    }

    /// <summary>
    /// A crowd by the inner corner of two thin walls, with formation slots beyond both: however its units
    /// arrive, no unit may ever stand on the far side of a wall, frame after frame.
    /// </summary>
    [Theory]
    [InlineData(Arrival.HumanJoins, 0f)]
    [InlineData(Arrival.HumanJoins, 30f)]
    [InlineData(Arrival.BotJoins, 0f)]
    [InlineData(Arrival.BotShown, 0f)]
    [InlineData(Arrival.BotShown, -40f)]
    [InlineData(Arrival.HumanLedInBuying, 0f)]
    [InlineData(Arrival.DockedLedIn, 0f)]
    [InlineData(Arrival.DockedLedIn, 25f)]
    public void No_unit_ever_stands_past_a_wall_of_an_inner_corner(Arrival arrival, float yawDegrees)
    {
        using var arena = new CrowdArena();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Vector3 Place(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), turn);
        Vector2 Local(Vector3 world)
        {
            var back = Vector3.Transform(world, Quaternion.Conjugate(turn));
            return new Vector2(back.X, back.Z);
        }
        // The inner faces of the corner are local x = 0 and z = 0; the crowd's side is negative x and z.
        AddWall(arena, "Wall X", Place(WallThickness * 0.5f, -10f), new Vector3(WallThickness, 2f, 20f + 2f * WallThickness), turn);
        AddWall(arena, "Wall Z", Place(-10f, WallThickness * 0.5f), new Vector3(20f + 2f * WallThickness, 2f, WallThickness), turn);

        bool bot = arrival is Arrival.BotJoins or Arrival.BotShown or Arrival.DockedLedIn;
        bool ledIn = arrival is Arrival.HumanLedInBuying or Arrival.DockedLedIn;
        var crowd = arena.AddCrowd(bot, ledIn ? Place(-9f, -9f) : Place(-0.9f, -0.9f));
        // A bot's formation lies behind its leader: facing away from the corner puts it into the corner.
        crowd.Transform.Rotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        if (arrival == Arrival.DockedLedIn)
            crowd._moveStatick = true;
        arena.Step();
        crowd.SetCapacity(40);
        if (bot && arrival != Arrival.BotShown)
            CrowdArena.Notifier(crowd).RendererBecameVisible();

        var leader = crowd.GetComponent<CharacterMover>()!;
        void CheckEveryUnit(string when)
        {
            foreach (var unit in crowd.CrowdUnits)
            {
                var local = Local(unit.Transform.Position);
                Assert.True(local.X < 0f && local.Y < 0f,
                    $"{when}: {unit.Object.Name} stands past a wall at ({local.X:F3}, {local.Y:F3}), its leader at {Local(leader.Transform.Position)}");
            }
        }

        switch (arrival)
        {
            case Arrival.HumanJoins:
            case Arrival.BotJoins:
                CrowdArena.Fill(crowd, 40);
                break;
            case Arrival.BotShown:
                CrowdArena.Fill(crowd, 40);
                arena.StepSeconds(0.5f);
                CrowdArena.Notifier(crowd).RendererBecameVisible();
                break;
            case Arrival.DockedLedIn:
                CrowdArena.Fill(crowd, 40);
                arena.StepSeconds(3f);
                Assert.True(crowd.CrowdUnits.Count(u => u.Movment.IsDocked) > 20, "the units did not dock in open ground");
                break;
        }
        CheckEveryUnit("placed");

        var corner = Place(-0.5f, -0.5f);
        for (int frame = 0; frame < 180; frame++)
        {
            if (ledIn)
            {
                var way = corner - leader.Transform.Position;
                way.Y = 0f;
                if (way.LengthSquared() > 1e-4f)
                    leader.Move(Vector3.Normalize(way) * MathF.Min(way.Length(), 0.1f));
                if (arrival == Arrival.HumanLedInBuying && frame % 4 == 0)
                    crowd.TryAddUnit(true, null, emmidiete: false, callPoints: true);
            }
            arena.Step();
            CheckEveryUnit($"frame {frame}");
        }
        Assert.True(crowd.UnitsCount >= 30, $"only {crowd.UnitsCount} units joined");
    }

    /// <summary>
    /// A docked unit sent off (to an enemy, say) walks by itself from then on: its slot no longer carries it,
    /// so a slot swinging through a wall cannot take it along.
    /// </summary>
    [Fact]
    public void A_unit_sent_off_from_its_dock_is_carried_by_its_slot_no_more()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddDockedCrowd();
        var unit = crowd.CrowdUnits[0];
        var target = arena.World.CreateObject("Target");
        target.Transform.Position = unit.Transform.Position + new Vector3(0f, 0f, 8f);

        unit.MoveAt(target.Transform, 0.1f, emmidiete: true, moveStatick: true);
        var before = unit.Transform.Position;
        crowd.Transform.Position += new Vector3(3f, 0f, 0f);
        arena.Step();

        Assert.False(unit.Movment.IsDocked);
        Assert.NotSame(unit.CrowdPoint!.Transform, unit.Transform.Parent);
        Assert.True(MathF.Abs(unit.Transform.Position.X - before.X) < 0.05f, $"the unit was carried from {before} to {unit.Transform.Position}");
    }

    /// <summary>
    /// A unit of a static crowd whose slot reaches into a wall stops pressed against the wall and does not
    /// dock: docking would put it straight onto the slot, into the wall.
    /// </summary>
    [Fact]
    public void A_unit_does_not_dock_into_a_slot_that_reaches_into_a_wall()
    {
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: true, Vector3.Zero);
        crowd._moveStatick = true;
        // Facing away from the wall, so that the formation behind the leader reaches towards it.
        crowd.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        arena.Step();
        CrowdArena.Notifier(crowd).RendererBecameVisible();
        // Slot 1's centre stands 0.05 in front of the wall's face, at x = 0.
        var slot = crowd.Points[1];
        crowd.Transform.Position += new Vector3(-0.05f - slot.Position.X, 0f, 0f);
        arena.Step();
        Assert.True(crowd.Transform.Position.X < -0.5f, $"the leader stands at {crowd.Transform.Position}");
        AddWall(arena, "Wall", new Vector3(WallThickness * 0.5f, 0f, 0f), new Vector3(WallThickness, 2f, 30f), Quaternion.Identity);
        CrowdArena.Fill(crowd, 1);
        var unit = crowd.CrowdUnits[0];
        unit.Transform.Position = slot.Position + new Vector3(-1.5f, 0f, 0f);
        unit.MoveAt(slot.Transform, 0.1f, emmidiete: true, moveStatick: true);

        arena.StepSeconds(2f);

        Assert.False(unit.Movment.IsDocked);
        Assert.True(unit.Transform.Position.X < -0.2f, $"the unit stands at x {unit.Transform.Position.X:F3}, in the wall");
        Assert.True(Vector3.Distance(unit.Transform.Position, slot.Position) < 0.25f, "the unit did not reach its slot's dead zone");
    }

    private static void AddWall(CrowdArena arena, string name, Vector3 center, Vector3 size, Quaternion turn)
    {
        var wall = arena.World.CreateObject(name);
        wall.Layer = PhysicsLayers.Default;
        wall.Transform.Position = center with { Y = size.Y * 0.5f };
        wall.Transform.Rotation = turn;
        wall.AddComponent<BoxCollider>(c => c.Size = size);
    }
}

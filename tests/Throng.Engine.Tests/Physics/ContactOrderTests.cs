using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>Contacts are told in the order of their pair keys, however many a step finds and in whatever order.</summary>
public class ContactOrderTests
{
    [Fact]
    public void Many_contacts_begun_in_one_step_are_told_in_the_order_their_colliders_came_into_the_world()
    {
        // Forty small triggers in a ring around a big one, entered in an order the grid's cells do not follow.
        var fixture = new PhysicsFixture();
        var hub = fixture.Add("Hub", Shape.TriggerSphere, Vector3.Zero);
        ((SphereCollider)hub).Radius = 3f;
        var names = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            int spot = i * 17 % 40;
            float angle = spot * MathF.Tau / 40f;
            string name = $"T{i:00}";
            names.Add(name);
            fixture.Add(name, Shape.TriggerSphere, new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f));
        }

        fixture.Step();

        Assert.Equal(names.Select(name => $"begin Hub>{name}"), PhysicsFixture.NoticesOf(hub));
    }
}

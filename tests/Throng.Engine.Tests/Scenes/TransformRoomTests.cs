using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Scenes;

/// <summary>
/// A parent of many objects made ahead of play (a pool's idle copies): reading them in play, one more at a time,
/// finds room in the parent's list of clean children made when they came.
/// </summary>
public class TransformRoomTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    public void Reading_children_made_ahead_allocates_nothing_and_reads_their_placement(int children)
    {
        var world = new HeadlessHost().World;
        var warm = world.CreateObject("Warm");
        for (int i = 0; i < children; i++)
            _ = world.CreateObject("W", warm.Transform).Transform.Position;
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var made = new Transform[children];
        for (int i = 0; i < children; i++)
        {
            made[i] = world.CreateObject("Copy", parent.Transform).Transform;
            made[i].LocalPosition = new Vector3(i, 0f, 0f);
        }
        _ = parent.Transform.Position;

        var sum = Vector3.Zero;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < children; i++)
            sum += made[i].Position;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(children * (children - 1) / 2f + children, 2f * children, 3f * children), sum);
    }
}

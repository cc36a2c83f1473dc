using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Physics;

/// <summary>Records every contact notice its object's colliders receive, as "begin A>B" / "end A>B".</summary>
internal sealed class ContactRecorder : Component, IContactHandler
{
    public List<string> Notices { get; } = [];

    /// <summary>Runs inside a notice, before it is recorded (tests change the world from here).</summary>
    public Action<Collider, Collider, bool>? OnNotice { get; set; }

    public void OnContactBegin(Collider self, Collider other)
    {
        OnNotice?.Invoke(self, other, true);
        Notices.Add($"begin {self.Object.Name}>{other.Object.Name}");
    }

    public void OnContactEnd(Collider self, Collider other)
    {
        OnNotice?.Invoke(self, other, false);
        Notices.Add($"end {self.Object.Name}>{other.Object.Name}");
    }
}

public enum Shape
{
    TriggerSphere,
    TriggerBox,
    TriggerCapsule,
    SolidSphere,
    SolidBox,
    Mover,
}

/// <summary>A world stepped one physics step per frame, with helpers to place colliders.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        // One frame of 0.02 s is exactly one physics step.
        Host = new HeadlessHost(frameSeconds: 0.02f);
        World.Time.FixedDeltaTime = 0.02f;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsWorld Physics => World.Physics;

    /// <summary>An object at <paramref name="position"/> with one collider of about 1 unit across and a recorder.</summary>
    public Collider Add(string name, Shape shape, Vector3 position, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<ContactRecorder>();
        return shape switch
        {
            Shape.TriggerSphere => obj.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; }),
            Shape.TriggerBox => obj.AddComponent<BoxCollider>(c => c.IsTrigger = true),
            Shape.TriggerCapsule => obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.IsTrigger = true; }),
            Shape.SolidSphere => obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f),
            Shape.SolidBox => obj.AddComponent<BoxCollider>(),
            _ => obj.AddComponent<CharacterMover>(c => { c.Radius = 0.5f; c.Height = 2f; }),
        };
    }

    public CharacterMover AddMover(string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<ContactRecorder>();
        return obj.AddComponent<CharacterMover>(c => { c.Radius = radius; c.Height = 2f; });
    }

    public BoxCollider AddWall(string name, Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = Rotations.FromEuler(0f, yawDegrees, 0f);
        obj.AddComponent<ContactRecorder>();
        return obj.AddComponent<BoxCollider>(c => c.Size = size);
    }

    public static List<string> NoticesOf(Collider collider) => collider.Object.GetComponent<ContactRecorder>()!.Notices;

    public void Step(int frames = 1) => Host.Step(frames);
}

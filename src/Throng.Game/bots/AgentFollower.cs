using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// Ties a bot's leader object to its navigation agent: every frame the leader's mover walks to where the
/// agent is (so leaders still keep apart) and faces where the agent faces. An agent that got too far ahead of
/// a blocked leader is put back on it and plans again from there.
/// </summary>
public sealed class AgentFollower : Component
{
    /// <summary>How far, in world units, the agent may run ahead of its leader.</summary>
    public const float MaxLead = 2f;

    internal NavAgent? _agent;
    internal CharacterMover? _mover;

    protected override void LateUpdate()
    {
        var agent = _agent;
        if (agent == null || !agent.Object.ActiveInHierarchy)
            return;
        var delta = agent.Transform.Position - Transform.Position;
        delta.Y = 0f;
        if (delta.LengthSquared() > 1e-10f)
        {
            if (_mover != null && _mover.IsInPhysicsWorld)
                _mover.Move(delta);
            else
                Transform.Position += delta;
        }
        Transform.Rotation = agent.Transform.Rotation;
        var lead = agent.Transform.Position - Transform.Position;
        lead.Y = 0f;
        if (lead.Length() > MaxLead)
            agent.Warp(new Vector3(Transform.Position.X, agent.Transform.Position.Y, Transform.Position.Z));
    }
}

namespace Throng.Engine.Raylib;

/// <summary>How the scene's meshes reach the graphics card.</summary>
public enum DrawStrategy
{
    /// <summary>One draw call per shape for all its copies, colours in the instance data.</summary>
    Instanced,

    /// <summary>One draw call per renderer (kept to measure what instancing saves).</summary>
    PerObject,
}

/// <summary>What the last frame cost the graphics card.</summary>
public readonly record struct DrawStats(int DrawCalls, int Instances, int Triangles);

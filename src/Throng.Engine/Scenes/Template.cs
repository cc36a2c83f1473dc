using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// A named recipe that builds an object tree. Each <see cref="Instantiate(Transform?)"/> builds a fresh copy:
/// the recipe runs on a new root object named after the template, and the components of the whole copy
/// wake (Awake, OnEnable) only once the recipe has finished, so they see each other's values.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    /// <summary>The template's name, also the name of each copy's root.</summary>
    public string Name { get; } = name;

    /// <summary>Builds a copy under <paramref name="parent"/> at its local origin.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = parent?.Object.World ?? World.Current;
        using (world.DeferActivation())
        {
            var root = new SceneObject(world, Name, parent);
            build(root);
            return root;
        }
    }

    /// <summary>Builds a copy at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = parent?.Object.World ?? World.Current;
        using (world.DeferActivation())
        {
            var root = new SceneObject(world, Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            build(root);
            return root;
        }
    }

    /// <summary>Builds a copy and returns its component of type <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    /// <inheritdoc/>
    public override string ToString() => Name;
}

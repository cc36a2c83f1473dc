using Throng.Engine.Scenes;

namespace Throng.Engine.Animation;

/// <summary>
/// A float on a component of an animated part (a fill amount, a light's intensity), read and written
/// through a getter and a setter. Built once with its clip; each animator finds its own component when it
/// binds.
/// </summary>
internal sealed class AnimatedFloatProperty
{
    private readonly Func<SceneObject, object?> _find;
    private readonly Func<object, float> _get;
    private readonly Action<object, float> _set;

    private AnimatedFloatProperty(string name, Type componentType, Func<SceneObject, object?> find, Func<object, float> get, Action<object, float> set)
    {
        Name = name;
        ComponentType = componentType;
        _find = find;
        _get = get;
        _set = set;
    }

    /// <summary>The property's name, which with the component type and the part path identifies it.</summary>
    public string Name { get; }
    public Type ComponentType { get; }

    public static AnimatedFloatProperty For<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        new(name, typeof(T), static obj => obj.GetComponent<T>(), target => get((T)target), (target, value) => set((T)target, value));

    public object? Find(SceneObject part) => _find(part);

    public float Get(object target) => _get(target);

    public void Set(object target, float value) => _set(target, value);

    public bool SameAs(AnimatedFloatProperty other) => Name == other.Name && ComponentType == other.ComponentType;
}

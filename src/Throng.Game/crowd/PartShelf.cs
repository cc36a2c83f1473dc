using Throng.Engine.Scenes;

/// <summary>
/// Where the parts a figure does not show wait: the tier bodies it does not wear and its effects while they
/// are off, on an inactive object of the world, outside every figure. Moving a figure (every frame, for every
/// walking unit) marks the placement of everything under it as changed; parts on the shelf are spared that.
/// </summary>
/// <remarks>Made on first use in the scene that needs it.</remarks>
public sealed class PartShelf : Component
{
    private const string ObjectName = "Part Shelf";

    public static PartShelf? Instance => InstanceTable.OfCurrent<PartShelf>();

    /// <summary>Hides <paramref name="part"/> and puts it on the shelf of its world.</summary>
    internal static void Put(SceneObject part)
    {
        part.SetActive(false);
        part.Transform.SetParent(For(part.World).Transform, worldPositionStays: false);
    }

    /// <summary>
    /// Takes <paramref name="part"/> back onto <paramref name="frame"/>, with the local placement it had there,
    /// and shows it.
    /// </summary>
    internal static void Take(SceneObject part, Transform? frame)
    {
        if (frame != null && !frame.Object.IsDestroyed)
            part.Transform.SetParent(frame, worldPositionStays: false);
        part.SetActive(true);
    }

    /// <summary>Destroys <paramref name="part"/> if it waits on a shelf (it no longer goes with its figure).</summary>
    internal static void DestroyIfShelved(SceneObject part)
    {
        if (!part.IsDestroyed && part.Transform.Parent?.Object.GetComponent<PartShelf>() != null)
            part.Destroy();
    }

    private static PartShelf For(World world)
    {
        var shelf = world.Instances.Get<PartShelf>();
        if (shelf != null && !shelf.IsDestroyed)
            return shelf;
        var shelfObject = world.CreateObject(ObjectName);
        shelf = shelfObject.AddComponent<PartShelf>();
        shelfObject.SetActive(false);
        return shelf;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy() => World.Instances.Release(this);
}

using Throng.Engine.Scenes;

/// <summary>
/// Where the bodies a figure does not wear wait: an inactive object of the world, outside every figure. A
/// unit carries only the body it wears, so moving it (every frame, for every walking unit) marks only that
/// body's placement as changed, not the placement of every tier body it might wear one day.
/// </summary>
/// <remarks>Made on first use in the scene that needs it.</remarks>
public sealed class SkinShelf : Component
{
    private const string ObjectName = "Skin Shelf";

    public static SkinShelf? Instance => InstanceTable.OfCurrent<SkinShelf>();

    /// <summary>The shelf of <paramref name="world"/>, made now if it has none.</summary>
    internal static SkinShelf For(World world)
    {
        var shelf = world.Instances.Get<SkinShelf>();
        if (shelf != null && !shelf.IsDestroyed)
            return shelf;
        var shelfObject = world.CreateObject(ObjectName);
        shelf = shelfObject.AddComponent<SkinShelf>();
        shelfObject.SetActive(false);
        return shelf;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy() => World.Instances.Release(this);
}

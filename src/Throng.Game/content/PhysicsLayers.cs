using Throng.Engine.Physics;

/// <summary>
/// The physics layers of a level and which of them touch. Crowd unit triggers sit on their crowd's layer
/// (the layer table of the settings, one per crowd number); the rest is fixed here.
/// </summary>
/// <remarks>
/// Unit triggers of a crowd touch only the triggers of other crowds, coins and pickups, and crowd zones, so
/// they never hear their own crowd, bodies or walls (each of those would be a logged, useless contact).
/// Unit bodies (character movers) push each other and the leaders apart and slide along walls.
/// </remarks>
public static class PhysicsLayers
{
    /// <summary>Ground, walls and obstacles.</summary>
    public const int Default = 0;

    /// <summary>Leader objects: the participant's character mover, which the king follows.</summary>
    public const int Leader = 6;

    /// <summary>Crowd units' bodies (their character movers).</summary>
    public const int UnitBody = 7;

    /// <summary>Kings' own triggers, which only coins and pickups hear.</summary>
    public const int KingTrigger = 20;

    /// <summary>Crowd zones: borders and crowd triggers.</summary>
    public const int CrowdZone = 21;

    /// <summary>Home bases' platforms and detection spheres, which hear only the leaders.</summary>
    public const int HomeBase = 22;

    /// <summary>Detection zones of bases and bots.</summary>
    public const int Detection = 24;

    /// <summary>Coins and bonus pickups.</summary>
    public const int Pickup = 25;

    /// <summary>Sets the layer-pair matrix of <paramref name="physics"/> for the crowd layers of <paramref name="layers"/>.</summary>
    public static void Configure(PhysicsWorld physics, NumberLayerPeirs layers)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(layers);
        var crowdLayers = new HashSet<int>();
        for (int i = 0; i < layers.Count; i++)
            crowdLayers.Add(layers[i].Layer);
        foreach (int crowd in crowdLayers)
        {
            for (int other = 0; other < 32; other++)
            {
                bool touches = other != crowd && (crowdLayers.Contains(other) || other == Pickup || other == CrowdZone);
                physics.IgnoreLayerCollision(crowd, other, !touches);
            }
        }
        for (int other = 0; other < 32; other++)
            physics.IgnoreLayerCollision(KingTrigger, other, other != Pickup);
        for (int other = 0; other < 32; other++)
            physics.IgnoreLayerCollision(HomeBase, other, other != Leader);
        // Detection zones and the crowd detectors they look for hear nothing but each other.
        for (int other = 0; other < 32; other++)
            physics.IgnoreLayerCollision(Detection, other, other != Detection);
        physics.IgnoreLayerCollision(UnitBody, Pickup, true);
        physics.IgnoreLayerCollision(Leader, Pickup, true);
        // Crowd borders pace units by their triggers; the bodies and leaders inside them are nothing to them.
        physics.IgnoreLayerCollision(CrowdZone, UnitBody, true);
        physics.IgnoreLayerCollision(CrowdZone, Leader, true);
    }
}

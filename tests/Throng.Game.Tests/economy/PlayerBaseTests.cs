/*
 * Exercises a player's base in a stepped arena: pressing it by standing on it, buying units there,
 * raising and restyling its buildings, and noticing a crowd nearby. Owner builds an arena in which
 * a distant crowd owns the base, and each test then moves a crowd with Place or buys through the
 * shop, letting frames pass before it asserts. Every test has its own arena and disposes it
 * through a using local.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

public class PlayerBaseTests
{
    /// <summary>
    /// About 67 units from the owner's starting point at (0, 0, -30), so a test has to move a crowd
    /// here before it stands on the base.
    /// </summary>
    private static readonly Vector3 BaseAt = new(30f, 0f, 30f);

    /// <summary>
    /// The base gets its player before the first step, so that step already runs with the owner
    /// known. The caller takes over the arena and has to dispose it.
    /// </summary>
    private static (CrowdArena Arena, Crowd Crowd, PlayerBase Base) Owner(bool bot = false)
    {
        var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot, new Vector3(0f, 0f, -30f));
        var homeBase = EconomyArena.AddBase(arena, BaseAt);
        homeBase.SetPlayer(crowd.Player);
        arena.Step();
        return (arena, crowd, homeBase);
    }

    /// <summary>Puts the leader at <paramref name="position"/> and lets the physics notice it.</summary>
    private static void Place(CrowdArena arena, Crowd crowd, Vector3 position)
    {
        crowd.Transform.Position = position;
        arena.Step(3);
    }

    private static Transform Platform(PlayerBase homeBase) => homeBase.Transform.Find(EconomyTemplates.PlatformName)!;

    [Fact]
    public void The_owners_crowd_on_the_base_presses_it_and_buys_units_until_it_leaves()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var display = BuyProgressVisualizer.Instance!;
        // The platform rises into place once at creation, from where it sinks to when pressed.
        arena.StepSeconds(0.5f);
        // Read only after the rise has ended, because this height is the reference both for the
        // pressed depth and for the return at the end.
        float rest = Platform(homeBase).Position.Y;
        Assert.Equal(BaseAt.Y, rest, 3);

        LevelController.Instance!.StartLevel();
        Place(arena, crowd, BaseAt);
        Assert.True(homeBase.IsPressed);
        // Only the leader was moved, and it counts as one by itself, so a crowd without units can
        // press its base.
        Assert.Equal(1, homeBase.UnitsInside);
        Assert.True(homeBase.UnitBuyer!.IsBuying);
        Assert.True(display.IsShown);
        arena.StepSeconds(1f);
        Assert.True(crowd.UnitsCount > 0);
        float depth = arena.Data.Maps.Pieces.Base.PressDepth;
        Assert.Equal(rest - depth, Platform(homeBase).Position.Y, 3);

        Place(arena, crowd, BaseAt + new Vector3(0f, 0f, -20f));
        // Counted after the three steps in Place, so a unit handed over before the exit was
        // noticed is not mistaken for one bought afterwards.
        int units = crowd.UnitsCount;
        arena.StepSeconds(1f);
        Assert.False(homeBase.IsPressed);
        Assert.False(homeBase.UnitBuyer.IsBuying);
        Assert.False(display.IsShown);
        Assert.Equal(units, crowd.UnitsCount);
        Assert.Equal(rest, Platform(homeBase).Position.Y, 3);
    }

    [Fact]
    public void Another_crowd_on_the_base_neither_presses_it_nor_buys()
    {
        var (arena, _, homeBase) = Owner();
        using var __ = arena;
        var stranger = arena.AddCrowd(bot: true, new Vector3(-30f, 0f, -30f));
        arena.Step();

        Place(arena, stranger, BaseAt);
        arena.StepSeconds(0.5f);

        Assert.False(homeBase.IsPressed);
        Assert.False(homeBase.UnitBuyer!.IsBuying);
        // A new crowd has no units, so zero shows that half a second on someone else's base bought
        // none.
        Assert.Equal(0, stranger.UnitsCount);
    }

    [Fact]
    public void Capacity_upgrades_raise_the_buildings_in_order_and_unit_tiers_restyle_them_all()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var buildings = homeBase._buildings;
        Assert.All(buildings, b => Assert.True(b.IsHidden));
        // Enough for every purchase below, so that no upgrade is refused for lack of coins.
        crowd.Player.AddCoins(10_000);

        // Both upgrades are bought within one frame, and each must still raise its own building:
        // two purchases show indexes 0 and 1 and leave the rest hidden.
        crowd.Player.Shop.BuyCrowdUpgrade();
        crowd.Player.Shop.BuyCrowdUpgrade();
        arena.StepSeconds(1f);
        Assert.False(buildings[0].IsHidden);
        Assert.False(buildings[1].IsHidden);
        Assert.All(buildings.Skip(2), b => Assert.True(b.IsHidden));
        var shown = buildings[0]._shownPoint!.Position;
        // The mesh has reached the height of its shown point, so the rise is over within the
        // second.
        Assert.Equal(shown.Y, buildings[0]._mesh!.Position.Y, 3);
        Assert.True(buildings[0]._types[0].ActiveSelf);

        crowd.Player.Shop.BuyUpgradeUnitTier();
        arena.StepSeconds(1f);
        // The looks are indexed by unit tier and the old one has to be switched off: tier 1 means
        // index 0 is inactive and index 1 active.
        Assert.False(buildings[0]._types[0].ActiveSelf);
        Assert.True(buildings[0]._types[1].ActiveSelf);
        Assert.True(buildings[1]._types[1].ActiveSelf);
        // A hidden building changes its look too, and shows it when it rises.
        crowd.Player.Shop.BuyCrowdUpgrade();
        arena.StepSeconds(1f);
        Assert.True(buildings[2]._types[1].ActiveSelf);
        Assert.False(buildings[2]._types[0].ActiveSelf);
    }

    [Fact]
    public void The_detection_sphere_tells_when_the_human_crowd_comes_near_its_base_and_logs_strangers()
    {
        var (arena, crowd, homeBase) = Owner();
        using var _ = arena;
        var sphere = homeBase.Object.GetComponentInChildren<DetectSphere>()!;
        var heard = new List<string>();
        sphere.GamerEntered += () => heard.Add("near");
        sphere.GamerLeft += () => heard.Add("away");
        // Taken from the map data, so the test follows a changed radius. One unit inside and three
        // outside keep both positions clear of the border.
        float radius = arena.Data.Maps.Pieces.Base.DetectRadius;

        Place(arena, crowd, BaseAt + new Vector3(radius - 1f, 0f, 0f));
        Place(arena, crowd, BaseAt + new Vector3(radius + 3f, 0f, 0f));
        // The exact list also rules out a repeated notice while the crowd stays on one side.
        Assert.Equal(["near", "away"], heard);

        var wall = arena.World.CreateObject("Stray Wall").AddComponent<BoxCollider>();
        // Switched on before the call, since the entry looked for below has the Debug level. The
        // handler is called directly, so no physics step is needed to bring the wall into contact.
        arena.World.Log.DebugEnabled = true;
        sphere.CollisionControll(wall, true);
        Assert.Contains(arena.Game.Log.Entries, e => e.Level == LogLevel.Debug && e.Message == "Detect sphere don't needed collision Stray Wall. Is enter: True");
    }

    [Fact]
    public void A_bots_crowd_near_its_own_base_does_not_open_the_upgrades()
    {
        var (arena, crowd, homeBase) = Owner(bot: true);
        using var _ = arena;
        var sphere = homeBase.Object.GetComponentInChildren<DetectSphere>()!;
        int heard = 0;
        sphere.GamerEntered += () => heard++;
        Place(arena, crowd, BaseAt);
        Assert.Equal(0, heard);
        // Proves that the crowd really stood on its base, so the silence above comes from its
        // being a bot and not from a missed contact.
        Assert.True(homeBase.IsPressed);
    }
}

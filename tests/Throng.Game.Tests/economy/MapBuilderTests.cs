/*
 * Checks that MapBuilder and MapGeometry turn the shipped map data into scene objects that match
 * it in number, position and behaviour. Most tests build a template from the shared Catalogue,
 * instantiate it and compare the named children of the root with the map they came from. The later
 * tests go further and run path finding and a moving character against the result. Instantiate
 * takes no world, yet the walker created in _game.World collides with what it makes, so a live
 * TestGame has to exist before a template is instantiated.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Game.Tests.Economy;

public sealed class MapBuilderTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by the whole class, because xUnit creates a new instance of
    /// the class for each test and would otherwise read the data files every time.
    /// </summary>
    private static readonly Lazy<MapCatalogue> Catalogue = new(() => TestGame.LoadData().Maps);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Ground_strips_cover_an_outline_along_the_axes_exactly()
    {
        // A 100 x 44 rectangle with a 28 x 10 notch in two opposite sides, so the area is 4400 -
        // 560 = 3840. The notches are 10 deep, which is no multiple of the strip height 4, so
        // strips of a fixed 4 counted from the edge would straddle the corners at -12 and 12.
        Vector2[] hourglass = [new(-50, -22), new(-14, -22), new(-14, -12), new(14, -12), new(14, -22), new(50, -22),
            new(50, 22), new(14, 22), new(14, 12), new(-14, 12), new(-14, 22), new(-50, 22)];
        var strips = MapGeometry.FillStrips(hourglass, 4f);
        Assert.Equal(MathF.Abs(MapGeometry.SignedArea(hourglass)), strips.Sum(s => s.Size.X * s.Size.Y), 1);
        Assert.All(strips, s => Assert.True(s.Size.Y <= 4f + 1e-4f));
        // Every strip lies inside the outline.
        Assert.All(strips, s => Assert.True(MapGeometry.InsidePolygon(hourglass, s.Center)));
    }

    [Fact]
    public void Ground_strips_follow_a_slanted_edge_closely()
    {
        Vector2[] triangle = [new(0, 0), new(20, 0), new(0, 20)];
        var strips = MapGeometry.FillStrips(triangle, 0.5f);
        // The area is 20 x 20 / 2 = 200. Rectangles can only approach the slanted edge, so the sum
        // is compared after rounding to whole units.
        Assert.Equal(200f, strips.Sum(s => s.Size.X * s.Size.Y), 0);
    }

    [Fact]
    public void Every_shipped_map_builds_its_ground_wall_obstacles_decorations_and_bonus_points()
    {
        var builder = new MapBuilder(Catalogue.Value);
        int environments = Catalogue.Value.Environments.Types.Count;
        foreach (var map in Catalogue.Value.Maps)
        {
            var root = builder.MapTemplate(map).Instantiate();
            Assert.Equal(map.Ground.WallPieces(map.Wall).Count(), root.Transform.Find(MapBuilder.WallName)!.ChildCount);
            Assert.Equal(map.Obstacles.Count, root.Transform.Find(MapBuilder.ObstaclesName)!.ChildCount);
            Assert.Equal(map.BonusPoints.Count, root.Transform.Find(MapBuilder.BonusPointsName)!.ChildCount);
            var decorations = root.GetComponentsInChildren<MapDecoration>(includeInactive: true);
            Assert.Equal(map.Decorations.Count, decorations.Count);
            // _types holds one entry per environment type, and SetType picks among them by index.
            Assert.All(decorations, d => Assert.Equal(environments, d._types.Length));
            Assert.NotEmpty(root.Transform.Find(MapBuilder.GroundName)!.Object.GetComponentsInChildren<MeshRenderer>());
            root.Destroy();
        }
    }

    [Fact]
    public void A_decoration_shows_only_the_look_of_the_environment_asked_for()
    {
        var builder = new MapBuilder(Catalogue.Value);
        var root = builder.MapTemplate(Catalogue.Value.Maps[0]).Instantiate();
        var decoration = root.GetComponentsInChildren<MapDecoration>(includeInactive: true)[0];
        // Index 2 needs at least three environments. Going back to 0 afterwards shows that SetType
        // also switches off the look it showed before.
        decoration.SetType(2);
        Assert.Equal([false, false, true], decoration._types.Take(3).Select(t => t.ActiveSelf));
        decoration.SetType(0);
        Assert.True(decoration._types[0].ActiveSelf);
        Assert.Equal(1, decoration._types.Count(t => t.ActiveSelf));
    }

    [Fact]
    public void Wall_and_obstacle_shapes_stand_where_the_data_puts_them()
    {
        var builder = new MapBuilder(Catalogue.Value);
        var map = Catalogue.Value.Maps.First(m => m.Name == "Plaza");
        var root = builder.MapTemplate(map).Instantiate();
        var fountain = root.Transform.Find(MapBuilder.ObstaclesName)!.GetChild(0);
        // The height 0.6 is half of the vertical scale 1.2, which puts the foot of a unit-high
        // shape at y = 0.
        Assert.Equal(new Vector3(0, 0.6f, 0), fountain.Position);
        Assert.Equal(new Vector3(7f, 1.2f, 7f), fountain.LossyScale);
        // The north wall piece runs along x, just outside z = 32.
        var pieces = root.Transform.Find(MapBuilder.WallName)!.Children;
        Assert.Contains(pieces, p => MathF.Abs(p.Position.Z - 32.5f) < 1e-3f && MathF.Abs(p.LossyScale.X - 66f) < 1e-3f);
    }

    [Fact]
    public void The_environment_scatters_its_scenery_outside_every_arena_the_same_way_for_the_same_seed()
    {
        var builder = new MapBuilder(Catalogue.Value);
        var type = Catalogue.Value.Environments.Types[0];
        var first = builder.EnvironmentTemplate(0).Instantiate();
        var scenery = first.Transform.Find("Scenery")!.Children;
        Assert.Equal(type.Scenery.Sum(s => s.Count), scenery.Count);
        // The farthest any arena reaches from the origin. One scenery layout serves all maps, so
        // it has to clear the largest.
        float reach = Catalogue.Value.Maps.Max(m => m.Ground.ReachFromOrigin());
        Assert.All(scenery, p => Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() > reach));

        using var again = new TestGame();
        var second = builder.EnvironmentTemplate(0).Instantiate();
        // Compares the positions in order, so the pieces must come out in the same sequence too.
        Assert.Equal(scenery.Select(p => p.Position), second.Transform.Find("Scenery")!.Children.Select(p => p.Position));
    }

    [Fact]
    public void A_crowd_can_walk_from_the_first_base_to_every_coin_point_around_the_solids()
    {
        var builder = new MapBuilder(Catalogue.Value);
        foreach (var map in Catalogue.Value.Maps)
        {
            var root = builder.MapTemplate(map).Instantiate();
            _game.Host.Step();
            var surface = root.GetComponentInChildren<Throng.Engine.Navigation.NavSurface>()!;
            surface.Build();
            var corners = new List<Vector3>();
            // Map positions are 2D, and their Y is the world's Z.
            var start = new Vector3(map.Bases[0].Position.X, 0f, map.Bases[0].Position.Y);
            foreach (var point in map.CoinPoints.Points)
            {
                var status = surface.CalculatePath(start, new Vector3(point.X, 0f, point.Y), corners);
                Assert.True(status == Throng.Engine.Navigation.NavPathStatus.Complete, $"{map.Name}: no path to {point}");
            }
            // Outside the wall is not reachable from inside.
            var (_, max) = map.Ground.Bounds();
            // One and a half wall thicknesses past the corner of the bounds lies beyond the wall's
            // outer face. The short snapDistance below keeps the search from pulling this target
            // back onto ground inside the arena.
            var outside = new Vector3(max.X + map.Wall.Thickness * 1.5f, 0f, max.Y + map.Wall.Thickness * 1.5f);
            Assert.NotEqual(Throng.Engine.Navigation.NavPathStatus.Complete, surface.CalculatePath(start, outside, corners, snapDistance: 0.5f));
            root.Destroy();
            _game.Host.Step();
        }
    }

    [Fact]
    public void The_wall_and_the_obstacles_stop_a_walking_crowd()
    {
        var map = Catalogue.Value.Maps.First(m => m.Name == "Plaza");
        new MapBuilder(Catalogue.Value).MapTemplate(map).Instantiate();
        var walker = _game.World.CreateObject("Walker");
        // Starts between the pillar, whose near side is at z = 21, and the wall at z = 32. Each
        // loop asks for 40 x 0.5 = 20 units, more than the way to either solid.
        walker.Transform.Position = new Vector3(0f, 1f, 25f);
        var mover = walker.AddComponent<Throng.Engine.Physics.CharacterMover>(m => m.Radius = 0.5f);
        _game.Host.Step();
        // North into the wall at z = 32.
        for (int i = 0; i < 40; i++)
            mover.Move(new Vector3(0f, 0f, 0.5f));
        // The wall's inner face at 32 less the mover's radius 0.5 gives 31.5.
        Assert.Equal(31.5f, walker.Transform.Position.Z, 1);
        // South into the pillar at (0, 20) of radius 1.
        for (int i = 0; i < 40; i++)
            mover.Move(new Vector3(0f, 0f, -0.5f));
        // Pillar centre 20 + radius 1 + mover radius 0.5 gives 21.5, with 0.1 of tolerance.
        // Unblocked, the walk would end near 11.5.
        Assert.True(walker.Transform.Position.Z >= 21.4f, $"{walker.Transform.Position}");
    }
}


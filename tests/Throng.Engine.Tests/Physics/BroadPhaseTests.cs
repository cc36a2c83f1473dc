using System.Numerics;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(4f, 3)]
    public void The_grid_finds_exactly_the_pairs_and_query_hits_of_the_all_pairs_test(float cellSize, int seed)
    {
        var random = new Random(seed);
        var grid = new SpatialHashGrid(cellSize);
        var reference = new AllPairsBroadPhase();
        const int count = 300;
        var centers = new Vector2[count];
        var halfSizes = new Vector2[count];
        var live = new bool[count];
        for (int i = 0; i < count; i++)
        {
            centers[i] = new Vector2(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f);
            // Mostly small proxies, a few walls, a few too big for the grid.
            halfSizes[i] = (i % 50) switch
            {
                0 => new Vector2(30f, 30f),
                1 => new Vector2(12f, 0.3f),
                _ => new Vector2(0.1f + random.NextSingle() * 0.6f, 0.1f + random.NextSingle() * 0.6f),
            };
            bool reporting = i % 3 != 0;
            var box = GroundBox.Around(centers[i], halfSizes[i]);
            // Layers 0 to 3, each ignoring some of the others (or, for a quarter, nothing at all).
            var filter = i % 4 == 0 ? default : new ProxyFilter(1UL << random.Next(4), (ulong)random.Next(16));
            grid.Add(i, box, reporting, filter);
            reference.Add(i, box, reporting, filter);
            live[i] = true;
        }

        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < count; i++)
            {
                if (i % 7 == round % 7 && i % 50 > 1)
                {
                    // Some walk, some leave and come back.
                    centers[i] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 1.5f;
                    var box = GroundBox.Around(centers[i], halfSizes[i]);
                    if (live[i])
                    {
                        grid.Update(i, box);
                        reference.Update(i, box);
                    }
                }
                if (i % 11 == round % 11)
                {
                    if (live[i])
                    {
                        grid.Remove(i);
                        reference.Remove(i);
                    }
                    else
                    {
                        var box = GroundBox.Around(centers[i], halfSizes[i]);
                        grid.Add(i, box, i % 3 != 0);
                        reference.Add(i, box, i % 3 != 0);
                    }
                    live[i] = !live[i];
                }
            }

            // A proxy changes layer now and then.
            int changed = random.Next(count);
            if (live[changed])
            {
                var filter = new ProxyFilter(1UL << random.Next(4), (ulong)random.Next(16));
                grid.SetFilter(changed, filter);
                reference.SetFilter(changed, filter);
            }

            Assert.Equal(Pairs(reference), Pairs(grid));
            var probe = GroundBox.Around(new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f), 2.5f);
            Assert.Equal(Hits(reference, probe), Hits(grid, probe));
            ulong ignores = (ulong)random.Next(16);
            Assert.Equal(Hits(reference, probe, ignores), Hits(grid, probe, ignores));
            CheckQuerySolids(grid, probe, ignores, i => i % 3 != 0);
        }
    }

    [Theory]
    [InlineData(0.75f, 21, false)]
    [InlineData(0.4f, 22, false)]
    [InlineData(0.75f, 23, true)]
    [InlineData(0.4f, 24, true)]
    [InlineData(2f, 25, true)]
    public void Moves_told_only_before_the_search_for_pairs_where_the_grid_lets_them_wait_change_no_search_and_no_pair(
        float cellSize, int seed, bool solidsMoveAmongMovers)
    {
        // Two grids with the same proxies: one is told every move, the other only the moves of proxies that do not
        // wait for the pairs, and the rest in slot order just before the pairs are looked for (as a step does).
        var random = new Random(seed);
        var told = new SpatialHashGrid(cellSize);
        var waiting = new SpatialHashGrid(cellSize);
        const int count = 240;
        var centers = new Vector2[count];
        var halfSizes = new Vector2[count];
        var reports = new bool[count];
        for (int i = 0; i < count; i++)
        {
            centers[i] = new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f);
            // Every tenth a solid (a few of them walls), the rest movers and triggers of three kinds.
            reports[i] = i % 10 != 0;
            halfSizes[i] = !reports[i] && i % 40 == 0 ? new Vector2(6f, 0.3f) : new Vector2(0.2f + random.NextSingle() * 0.2f);
            // Solids on the movers' layers, or on a layer of their own.
            var filter = new ProxyFilter(1UL << (reports[i] || solidsMoveAmongMovers ? i % 3 : 3), 0);
            var box = GroundBox.Around(centers[i], halfSizes[i]);
            told.Add(i, box, reports[i], filter);
            waiting.Add(i, box, reports[i], filter);
        }
        var pending = new bool[count];
        int waited = 0;
        int toldAtOnce = 0;
        int solidsFound = 0;
        for (int round = 0; round < 30; round++)
        {
            // Movers move a few times each between steps; searches for solids run in between.
            for (int move = 0; move < 3; move++)
            {
                for (int i = 0; i < count; i++)
                {
                    if (!reports[i] || random.Next(3) == 0)
                        continue;
                    centers[i] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.6f;
                    var box = GroundBox.Around(centers[i], halfSizes[i]);
                    told.Update(i, box);
                    if (waiting.WaitsForPairs(i))
                    {
                        pending[i] = true;
                        waited++;
                    }
                    else
                    {
                        waiting.Update(i, box);
                        toldAtOnce++;
                    }
                }
                var probe = GroundBox.Around(new Vector2(random.NextSingle() * 24f - 12f, random.NextSingle() * 24f - 12f), 3f);
                ulong ignores = (ulong)random.Next(8);
                // The same solids (movers the search may add are told apart by the caller), in the order a plain
                // search finds them; where no solid moves among the movers, in the very order of the grid told
                // every move (among moving solids their order in a cell follows how the movers came and went).
                var solids = SolidHits(told, probe, ignores, reports);
                var solidsOfWaiting = SolidHits(waiting, probe, ignores, reports);
                solidsFound += solids.Count;
                if (solidsMoveAmongMovers)
                    Assert.Equal(solids.Order().ToList(), solidsOfWaiting.Order().ToList());
                else
                    Assert.Equal(solids, solidsOfWaiting);
                CheckQuerySolids(waiting, probe, ignores, i => reports[i]);
            }
            // The step: solids that move are told with the waiting movers, slot by slot, then the pairs are found.
            for (int i = 0; i < count; i++)
            {
                bool solidMoves = !reports[i] && i % 40 != 0 && random.Next(4) == 0;
                if (solidMoves)
                {
                    centers[i] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.3f;
                    var box = GroundBox.Around(centers[i], halfSizes[i]);
                    told.Update(i, box);
                    waiting.Update(i, box);
                }
                else if (pending[i])
                {
                    waiting.Update(i, GroundBox.Around(centers[i], halfSizes[i]));
                }
                pending[i] = false;
            }
            Assert.Equal(Pairs(told), Pairs(waiting));
        }
        // Both ways were taken: kinds without a solid waited, and once solids moved among them their movers were told.
        Assert.True(waited > 300, $"{waited} moves waited");
        if (solidsMoveAmongMovers)
            Assert.True(toldAtOnce > 1000, $"{toldAtOnce} moves told at once");
        else
            Assert.Equal(0, toldAtOnce);
        Assert.True(solidsFound > 40, $"{solidsFound} solids found by the searches");
    }

    /// <summary>The solids a slide's search for solids hands back, in its order.</summary>
    private static List<int> SolidHits(SpatialHashGrid grid, GroundBox box, ulong ignores, bool[] reports)
    {
        var buffer = new IntBuffer();
        grid.QuerySolids(box, buffer, ignores);
        var hits = new List<int>();
        for (int i = 0; i < buffer.Count; i++)
        {
            if (!reports[buffer[i]])
                hits.Add(buffer[i]);
        }
        return hits;
    }

    [Fact]
    public void A_search_for_solids_keeps_the_order_of_a_plain_search_for_walls_that_cross_cells()
    {
        // Two walls crossing each other: over the box the one running north comes first (its first cell is in
        // the first row), though the other was added first.
        var grid = new SpatialHashGrid();
        grid.Add(0, new GroundBox(0.5f, 2.5f, 5.5f, 3f), reporting: false);
        grid.Add(1, new GroundBox(2.5f, 0.5f, 3f, 5.5f), reporting: false);
        var wide = new GroundBox(0.5f, 0.5f, 6f, 6f);

        Assert.Equal([1, 0], Hits(grid, wide, sorted: false));
        CheckQuerySolids(grid, wide, 0, _ => false);
    }

    /// <summary>
    /// A slide's search: every proxy that never reports which a plain search over <paramref name="box"/> finds,
    /// each once and in that search's order (reporting ones may come along).
    /// </summary>
    private static void CheckQuerySolids(SpatialHashGrid grid, GroundBox box, ulong ignores, Func<int, bool> reports)
    {
        var order = Hits(grid, box, ignores, sorted: false);
        var solids = new IntBuffer();
        grid.QuerySolids(box, solids, ignores);
        var found = InOrder(solids, order, "solids");
        Assert.Equal(order.Where(q => !reports(q)).ToHashSet(), found.Where(q => !reports(q)).ToHashSet());
    }

    /// <summary>The results as a list, checked to come in the order (and from among) <paramref name="order"/>.</summary>
    private static List<int> InOrder(IntBuffer results, List<int> order, string what)
    {
        var list = new List<int>();
        int at = -1;
        for (int i = 0; i < results.Count; i++)
        {
            int next = order.IndexOf(results[i], at + 1);
            Assert.True(next > at, $"{what} result {results[i]} out of the wide search's order [{string.Join(", ", order)}]");
            at = next;
            list.Add(results[i]);
        }
        return list;
    }

    [Theory]
    [InlineData(0.75f, 11)]
    [InlineData(0.3f, 12)]
    [InlineData(2f, 13)]
    public void Kinds_that_walk_into_each_other_from_far_apart_pair_exactly_as_the_all_pairs_test_finds(float cellSize, int seed)
    {
        // Three crowds of different kinds start far apart, walk through each other and out again; some units
        // leave and come back, solids of one kind are pushed about, a big zone hears only one kind and a
        // floor lies under everything.
        var random = new Random(seed);
        var grid = new SpatialHashGrid(cellSize);
        var reference = new AllPairsBroadPhase();
        var kinds = new[] { new ProxyFilter(1, 0), new ProxyFilter(2, 0), new ProxyFilter(4, 1) };
        var starts = new[] { new Vector2(-30f, 0f), new Vector2(30f, 4f), new Vector2(0f, -30f) };
        const int perKind = 60;
        int count = kinds.Length * perKind;
        var offsets = new Vector2[count];
        var live = new bool[count];
        for (int i = 0; i < count; i++)
        {
            offsets[i] = new Vector2(random.NextSingle() * 5f, random.NextSingle() * 5f);
            // Every fifth of the middle crowd is a solid that is pushed along with it, never reporting.
            bool reporting = i / perKind != 1 || i % 5 != 0;
            var box = GroundBox.Around(starts[i / perKind] + offsets[i], 0.25f);
            grid.Add(i, box, reporting, kinds[i / perKind]);
            reference.Add(i, box, reporting, kinds[i / perKind]);
            live[i] = true;
        }
        var zone = GroundBox.Around(Vector2.Zero, 6f);
        grid.Add(count, zone, reporting: true, new ProxyFilter(8, ~4UL));
        reference.Add(count, zone, reporting: true, new ProxyFilter(8, ~4UL));
        var floor = GroundBox.Around(Vector2.Zero, 40f);
        grid.Add(count + 1, floor, reporting: false, new ProxyFilter(16, 0));
        reference.Add(count + 1, floor, reporting: false, new ProxyFilter(16, 0));

        for (int step = 0; step <= 60; step++)
        {
            float t = step / 60f;
            for (int i = 0; i < count; i++)
            {
                int kind = i / perKind;
                var centre = starts[kind] * (1f - 2f * t) + offsets[i];
                var box = GroundBox.Around(centre, 0.25f);
                if (live[i])
                {
                    grid.Update(i, box);
                    reference.Update(i, box);
                }
                if ((i + step) % 13 == 0)
                {
                    bool reporting = kind != 1 || i % 5 != 0;
                    if (live[i])
                    {
                        grid.Remove(i);
                        reference.Remove(i);
                    }
                    else
                    {
                        grid.Add(i, box, reporting, kinds[kind]);
                        reference.Add(i, box, reporting, kinds[kind]);
                    }
                    live[i] = !live[i];
                }
            }
            Assert.Equal(Pairs(reference), Pairs(grid));
        }
    }

    [Theory]
    [InlineData(0.75f, 21, false, 0)]
    [InlineData(0.75f, 22, true, 0)]
    [InlineData(0.75f, 23, false, 4)]
    [InlineData(0.75f, 24, true, 4)]
    [InlineData(0.3f, 25, false, 3)]
    [InlineData(2f, 26, false, 0)]
    public void A_few_leaders_walking_among_many_units_pair_exactly_as_the_all_pairs_test_finds(float cellSize, int seed, bool leadersFirst, int quietEvery)
    {
        // Units of one kind (every so often a solid that was pushed, never reporting) crowd round a few
        // leaders of another kind that hear them, beside walls, while leaders and units wander about.
        var random = new Random(seed);
        var grid = new SpatialHashGrid(cellSize);
        var reference = new AllPairsBroadPhase();
        var unitKind = new ProxyFilter(1, 0);
        var leaderKind = new ProxyFilter(2, 0);
        const int units = 160;
        const int leaders = 6;
        int next = 0;
        Add(GroundBox.Around(new Vector2(0f, 12f), new Vector2(12f, 0.3f)), false, default);
        Add(GroundBox.Around(new Vector2(12f, 0f), new Vector2(0.3f, 12f)), false, default);
        var centres = new Vector2[units + leaders];
        int firstUnit = leadersFirst ? next + leaders : next;
        int firstLeader = leadersFirst ? next : next + units;
        for (int i = 0; i < units + leaders; i++)
            centres[i] = new Vector2(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
        if (leadersFirst)
            AddLeaders();
        for (int i = 0; i < units; i++)
        {
            bool quiet = quietEvery > 0 && i % quietEvery == 0;
            Add(UnitBox(i), !quiet, unitKind);
        }
        if (!leadersFirst)
            AddLeaders();

        for (int step = 0; step < 40; step++)
        {
            for (int i = 0; i < units + leaders; i++)
            {
                centres[i] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.8f;
                var box = i < units ? UnitBox(i) : LeaderBox(i);
                int proxy = i < units ? firstUnit + i : firstLeader + i - units;
                grid.Update(proxy, box);
                reference.Update(proxy, box);
            }
            Assert.Equal(Pairs(reference), Pairs(grid));
        }

        GroundBox UnitBox(int i) => GroundBox.Around(centres[i], 0.25f);
        GroundBox LeaderBox(int i) => GroundBox.Around(centres[i], 0.45f);

        void AddLeaders()
        {
            for (int i = units; i < units + leaders; i++)
                Add(LeaderBox(i), true, leaderKind);
        }

        void Add(GroundBox box, bool reporting, ProxyFilter filter)
        {
            grid.Add(next, box, reporting, filter);
            reference.Add(next, box, reporting, filter);
            next++;
        }
    }

    [Theory]
    [InlineData(20, 31)]
    [InlineData(70, 32)]
    public void Many_kinds_that_all_pair_with_each_other_pair_exactly_as_the_all_pairs_test_finds(int kinds, int seed)
    {
        // Each kind is laid out in cells (more proxies than a list keeps), every fifth of every other kind a
        // pushed solid, and each kind pairs with every other: more partners than a kind can keep in one word.
        var random = new Random(seed);
        var grid = new SpatialHashGrid();
        var reference = new AllPairsBroadPhase();
        const int perKind = 34;
        int count = kinds * perKind;
        var centres = new Vector2[count];
        var halves = new float[count];
        for (int i = 0; i < count; i++)
        {
            centres[i] = new Vector2(random.NextSingle() * 30f, random.NextSingle() * 30f);
            halves[i] = 0.1f + random.NextSingle() * 0.25f;
            var filter = new ProxyFilter(1, (ulong)(i / perKind + 1) << 8);
            bool reporting = i / perKind % 2 == 0 || i % 5 != 0;
            grid.Add(i, GroundBox.Around(centres[i], halves[i]), reporting, filter);
            reference.Add(i, GroundBox.Around(centres[i], halves[i]), reporting, filter);
        }
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < count; i++)
            {
                centres[i] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                grid.Update(i, GroundBox.Around(centres[i], halves[i]));
                reference.Update(i, GroundBox.Around(centres[i], halves[i]));
            }
            Assert.Equal(Pairs(reference), Pairs(grid));
        }
    }

    [Fact]
    public void Crowded_cells_that_fill_empty_and_fill_again_find_exactly_what_the_all_pairs_test_finds()
    {
        // A fight heap: far more units than a cell holds pack into a few cells, thin out and pack again.
        var random = new Random(7);
        var grid = new SpatialHashGrid(1f);
        var reference = new AllPairsBroadPhase();
        const int count = 120;
        for (int i = 0; i < count; i++)
        {
            var box = GroundBox.Around(new Vector2(random.NextSingle() * 0.9f, random.NextSingle() * 0.9f), 0.1f);
            grid.Add(i, box, reporting: true);
            reference.Add(i, box, reporting: true);
        }
        for (int round = 0; round < 24; round++)
        {
            // Odd rounds spread the heap over a wide square, even rounds pack it into one cell or two.
            float spread = round % 2 == 1 ? 12f : 0.9f + 0.2f * (round % 4);
            for (int i = 0; i < count; i++)
            {
                if ((i + round) % 3 == 0)
                    continue;
                var box = GroundBox.Around(new Vector2(random.NextSingle() * spread, random.NextSingle() * spread), 0.1f);
                grid.Update(i, box);
                reference.Update(i, box);
            }
            Assert.Equal(Pairs(reference), Pairs(grid));
            var probe = GroundBox.Around(new Vector2(random.NextSingle() * 2f, random.NextSingle() * 2f), 0.7f);
            Assert.Equal(Hits(reference, probe), Hits(grid, probe));
        }
    }

    [Fact]
    public void A_search_ignoring_what_every_big_zone_is_still_finds_a_zone_that_changed_kind_or_came_later()
    {
        // Two big zones, both triggers, over a mover; a push ignores triggers.
        const ulong trigger = 1UL << 32;
        var grid = new SpatialHashGrid();
        var reference = new AllPairsBroadPhase();
        void Add(int proxy, GroundBox box, bool reporting, ProxyFilter filter)
        {
            grid.Add(proxy, box, reporting, filter);
            reference.Add(proxy, box, reporting, filter);
        }
        Add(0, GroundBox.Around(Vector2.Zero, 5f), true, new ProxyFilter(trigger | 2, 0));
        Add(1, GroundBox.Around(new Vector2(3f, 0f), 5f), true, new ProxyFilter(trigger | 4, 0));
        Add(2, GroundBox.Around(Vector2.Zero, 0.3f), true, new ProxyFilter(1, 0));
        var probe = GroundBox.Around(new Vector2(1f, 0f), 1f);
        Assert.Equal([2], Hits(grid, probe, trigger));

        // One stops being a trigger, a big solid comes, then the changed zone goes.
        grid.SetFilter(1, new ProxyFilter(4, 0));
        reference.SetFilter(1, new ProxyFilter(4, 0));
        Assert.Contains(1, Hits(reference, probe, trigger));
        Assert.Equal(Hits(reference, probe, trigger), Hits(grid, probe, trigger));
        Add(3, GroundBox.Around(new Vector2(0f, 1f), 6f), false, new ProxyFilter(8, 0));
        Assert.Contains(3, Hits(reference, probe, trigger));
        Assert.Equal(Hits(reference, probe, trigger), Hits(grid, probe, trigger));
        grid.Remove(1);
        reference.Remove(1);
        Assert.Equal(Hits(reference, probe, trigger), Hits(grid, probe, trigger));
        Assert.Equal(Hits(reference, probe), Hits(grid, probe));
    }

    [Fact]
    public void A_proxy_with_a_broken_position_is_kept_out_of_the_cells_and_pairs_with_nothing()
    {
        var grid = new SpatialHashGrid();
        grid.Add(0, GroundBox.Around(new Vector2(float.NaN, 0f), 0.5f), reporting: true);
        grid.Add(1, GroundBox.Around(Vector2.Zero, 0.5f), reporting: true);
        grid.Add(2, GroundBox.Around(new Vector2(1e30f, 0f), 0.5f), reporting: true);

        var pairs = new PairBuffer();
        grid.FindPairs(pairs);

        Assert.Equal(0, pairs.Count);
        grid.Update(0, GroundBox.Around(new Vector2(0.2f, 0f), 0.5f));
        grid.FindPairs(pairs);
        Assert.Equal(1, pairs.Count);
    }

    [Fact]
    public void Movers_reaching_the_corners_of_a_walled_arena_for_the_first_time_allocate_nothing()
    {
        // Four walls round a 60 m square; two kinds of movers start in the middle, each kind's grid made there.
        var grid = new SpatialHashGrid();
        var walls = new[]
        {
            GroundBox.Around(new Vector2(0f, 30f), new Vector2(30f, 0.5f)),
            GroundBox.Around(new Vector2(0f, -30f), new Vector2(30f, 0.5f)),
            GroundBox.Around(new Vector2(30f, 0f), new Vector2(0.5f, 30f)),
            GroundBox.Around(new Vector2(-30f, 0f), new Vector2(0.5f, 30f)),
        };
        for (int i = 0; i < walls.Length; i++)
            grid.Add(i, walls[i], reporting: false);
        grid.Add(4, GroundBox.Around(Vector2.Zero, 0.3f), reporting: true, new ProxyFilter(1, 0));
        grid.Add(5, GroundBox.Around(new Vector2(0.4f, 0f), 0.3f), reporting: true, new ProxyFilter(2, 0));
        var pairs = new PairBuffer();
        var hits = new IntBuffer();
        grid.FindPairs(pairs);
        var corners = new[] { new Vector2(28f, 28f), new Vector2(-28f, 28f), new Vector2(-28f, -28f), new Vector2(28f, -28f) };
        var found = new int[corners.Length];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < corners.Length; k++)
        {
            var corner = corners[k];
            grid.Update(4, GroundBox.Around(corner, 0.3f));
            grid.Update(5, GroundBox.Around(corner + new Vector2(0.4f, 0f), 0.3f));
            grid.FindPairs(pairs);
            hits.Clear();
            grid.Query(GroundBox.Around(corner, 1f), hits);
            found[k] = hits.Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([2, 2, 2, 2], found);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_packed_crowd_walking_across_a_walled_arena_finds_all_its_units_and_allocates_nothing()
    {
        // Three crossings, each on a grid of its own: what the grid allocates for the cells it crowds comes back
        // in every one, while the runtime now and then counts a few KB to the test's thread on a heavily loaded
        // machine (as the packed pen of movers showed), so one clean crossing is asked for.
        var crossings = new long[3];
        for (int c = 0; c < crossings.Length; c++)
            crossings[c] = CrossWalledArena();

        Assert.True(crossings.Min() == 0, $"bytes allocated per crossing: {string.Join(", ", crossings)}");
    }

    private static long CrossWalledArena()
    {
        // 64 movers 0.2 apart: a dozen to a cell, more than a cell keeps in itself, so each cell the crowd
        // walks into needs an array and each it leaves must hand its array on.
        var grid = new SpatialHashGrid();
        grid.Add(0, GroundBox.Around(new Vector2(0f, 30f), new Vector2(30f, 0.5f)), reporting: false);
        grid.Add(1, GroundBox.Around(new Vector2(0f, -30f), new Vector2(30f, 0.5f)), reporting: false);
        grid.Add(2, GroundBox.Around(new Vector2(30f, 0f), new Vector2(0.5f, 30f)), reporting: false);
        grid.Add(3, GroundBox.Around(new Vector2(-30f, 0f), new Vector2(0.5f, 30f)), reporting: false);
        const int side = 8;
        var start = new Vector2(-25f, -25f);
        for (int i = 0; i < side * side; i++)
            grid.Add(4 + i, GroundBox.Around(start + new Vector2(i % side, i / side) * 0.2f, 0.1f), reporting: true, new ProxyFilter(1, 0));
        var hits = new IntBuffer();
        for (int i = 0; i < 1024; i++)
            hits.Add(i);
        var pairs = new PairBuffer();
        grid.FindPairs(pairs);

        // Twice across to bring the arrays of the most crowded cells to their number and size, then across again
        // further on, through cells it never was in, crowding them in the same way.
        var stride = new Vector2(0.125f, 0.1f);
        var found = new List<int>(8);
        var shift = new Vector2(0f, 3f * SpatialHashGrid.DefaultCellSize);
        Walk(start, stride, found);
        Walk(start + shift, stride, found);
        found.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(start + 2f * shift, stride, found);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8, found.Count);
        Assert.All(found, count => Assert.Equal(side * side, count));
        return allocated;

        void Walk(Vector2 from, Vector2 stride, List<int> counts)
        {
            for (int step = 1; step <= 400; step++)
            {
                var centre = from + stride * step;
                for (int i = 0; i < side * side; i++)
                    grid.Update(4 + i, GroundBox.Around(centre + new Vector2(i % side, i / side) * 0.2f, 0.1f));
                hits.Clear();
                grid.Query(GroundBox.Around(centre + new Vector2(0.7f, 0.7f), 1f), hits);
                if (step % 50 == 0)
                    counts.Add(hits.Count);
            }
        }
    }

    [Fact]
    public void A_kind_announced_ahead_comes_into_a_walled_arena_in_numbers_for_the_first_time_allocating_nothing()
    {
        // A crowd kept hidden: its units' kind is known at the start, and the whole crowd comes in much later,
        // beside a crowd that has walked the arena all along.
        var grid = new SpatialHashGrid();
        grid.Add(0, GroundBox.Around(new Vector2(0f, 30f), new Vector2(30f, 0.5f)), reporting: false);
        grid.Add(1, GroundBox.Around(new Vector2(0f, -30f), new Vector2(30f, 0.5f)), reporting: false);
        const int crowd = 40;
        for (int i = 0; i < crowd; i++)
            grid.Add(2 + i, GroundBox.Around(new Vector2(-20f + i, 0f), 0.3f), reporting: true, new ProxyFilter(1, 0));
        // The hidden crowd's colliders have been in the world once, when they were made (as pooled copies are).
        for (int i = 0; i < crowd; i++)
            grid.Add(2 + crowd + i, GroundBox.Around(new Vector2(-20f + i, 10f), 0.3f), reporting: true, new ProxyFilter(1, 0));
        for (int i = 0; i < crowd; i++)
            grid.Remove(2 + crowd + i);
        var hidden = new ProxyFilter(2, 0);
        grid.Prepare(hidden);
        grid.Reserve(2 * crowd);
        var pairs = new PairBuffer();
        var hits = new IntBuffer();
        grid.FindPairs(pairs);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < crowd; i++)
            grid.Add(2 + crowd + i, GroundBox.Around(new Vector2(-20f + i, 0.4f), 0.3f), reporting: true, hidden);
        grid.FindPairs(pairs);
        grid.Query(GroundBox.Around(new Vector2(-20f, 0.2f), 0.1f), hits);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(pairs.Count >= crowd, $"{pairs.Count} pairs for {crowd} neighbours across the kinds");
        Assert.Equal(2, hits.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Room_reserved_for_the_colliders_that_exist_lets_them_all_come_in_allocating_nothing()
    {
        // Pooled units made at the start, out of the world until a crowd takes them in the middle of a level.
        var grid = new SpatialHashGrid();
        grid.Add(0, GroundBox.Around(Vector2.Zero, 0.3f), reporting: true);
        grid.Reserve(6);
        var pairs = new PairBuffer();
        grid.FindPairs(pairs);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 5; i++)
            grid.Add(i, GroundBox.Around(new Vector2(i * 2f, 0f), 0.3f), reporting: true);
        grid.Update(5, GroundBox.Around(new Vector2(8.3f, 0f), 0.3f));
        grid.FindPairs(pairs);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, pairs.Count);
        Assert.Equal(0, allocated);
    }

    private static List<(int, int)> Pairs(IBroadPhase broadPhase)
    {
        var buffer = new PairBuffer();
        broadPhase.FindPairs(buffer);
        var pairs = new List<(int, int)>();
        for (int i = 0; i < buffer.Count; i++)
        {
            var (a, b) = buffer[i];
            pairs.Add(a < b ? (a, b) : (b, a));
        }
        pairs.Sort();
        return pairs;
    }

    private static List<int> Hits(IBroadPhase broadPhase, GroundBox box, ulong ignores = 0, bool sorted = true)
    {
        var buffer = new IntBuffer();
        broadPhase.Query(box, buffer, ignores);
        var hits = new List<int>();
        for (int i = 0; i < buffer.Count; i++)
            hits.Add(buffer[i]);
        if (sorted)
            hits.Sort();
        return hits;
    }
}

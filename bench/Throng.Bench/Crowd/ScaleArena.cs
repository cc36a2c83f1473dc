using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Bench.Crowds;

/// <summary>What the crowds of a <see cref="ScaleArena"/> do.</summary>
public enum ScaleMode
{
    /// <summary>Every crowd walks in circles on its own part of the arena, its units keeping to their slots.</summary>
    Walking,

    /// <summary>
    /// The crowds stand on a ring, each formation reaching into both of its neighbours, and walk their circles
    /// together: every crowd fights on two fronts while it moves, the dead are replaced at once.
    /// </summary>
    Fighting,
}

/// <summary>
/// A real level scene (its pools, effects and controllers) on a real arena, the crater (a disc 34 units in
/// radius with its wall and obstacles), with a number of crowds of equal size, each with formation rings
/// enough for its units, walking or fighting. Shared by the benchmarks and the <c>--scale</c> run.
/// </summary>
public sealed class ScaleArena
{
    private const string ArenaName = "Crater";

    /// <summary>Radius of the small circle each leader goes round.</summary>
    private const float CircleRadius = 1.5f;

    /// <summary>
    /// How deep, as a share of its radius, a fighting formation reaches into each neighbour. A share, not a
    /// distance: the fronts, and so the fighting units, then grow in step with the crowds.
    /// </summary>
    private const float FrontShare = 0.4f;

    private static readonly GameData Data = GameDataLoader.Load();
    private readonly List<Crowd> _crowds = [];
    private readonly List<CharacterMover> _leaders = [];
    private readonly HeadlessHost _host;
    private readonly int _unitsPerCrowd;
    private float _angle;

    /// <param name="crowds">How many crowds (the first is the human player's).</param>
    /// <param name="unitsPerCrowd">Units in each crowd.</param>
    /// <param name="mode">Walking apart or fighting in one heap.</param>
    public ScaleArena(int crowds, int unitsPerCrowd, ScaleMode mode)
    {
        Mode = mode;
        _unitsPerCrowd = unitsPerCrowd;
        var crowdData = WithSlots(Data.Crowd, unitsPerCrowd + 1);
        var arena = Data.Maps.Maps.Single(map => map.Name == ArenaName);
        _host = new HeadlessHost([new SceneDefinition("Arena", world =>
        {
            LevelScene.Build(world, Data, 1, buildArena: false);
            new MapBuilder(Data.Maps).MapTemplate(arena).Instantiate();
        })]);
        _host.LoadScene(0);
        _host.Step();
        // Walking crowds stand on a ring wide enough that their formations, each going round its small circle,
        // never meet, turned and widened so that they also keep clear of the arena's solids: a formation that
        // reached into them piled its units up behind them, and only the bigger crowds reached that far, so
        // the case measured a pile-up growing with the crowds rather than crowds walking. Fighting crowds stand
        // on a ring narrow enough that each formation reaches into both neighbours by the same share of its
        // radius at every size, as two crowds that run into each other do. (A heap of all crowds on one spot
        // is no fair fight: a small heap stands locked with few contacts beginning, a big one is squeezed until
        // units stand metres from their slots, so the work per unit grew with the heap.)
        float formation = FilledRadius(crowdData.Formation, unitsPerCrowd);
        float chord = mode == ScaleMode.Walking
            ? 2f * formation + 2f * CircleRadius + 1f
            : (2f - FrontShare) * formation;
        float spread = chord / (2f * MathF.Sin(MathF.PI / crowds));
        float turn = 0f;
        if (mode == ScaleMode.Walking)
        {
            // How far a walking formation reaches from its place on the ring: its rings, the small circle its
            // leader walks, and how far a bot's formation sits from its leader.
            float reach = formation + CircleRadius + crowdData.BotCrowd.ContainerPosition.Length();
            (spread, turn, SolidClearance) = ClearestRing(arena, crowds, spread, reach);
        }
        for (int i = 0; i < crowds; i++)
        {
            var template = i == 0 ? CrowdTemplates.PlayerCrowd(crowdData) : CrowdTemplates.EnemyCrowd(crowdData);
            var crowd = template.Instantiate<Crowd>();
            float angle = turn + MathF.Tau * i / crowds;
            // The formation's centre stands on the ring (a bot's formation sits behind its leader).
            var centre = new Vector3(MathF.Cos(angle) * spread, 0f, MathF.Sin(angle) * spread);
            crowd.Transform.Position = centre - crowd._crowdPoints.Transform.LocalPosition;
            crowd._fillCrowd = false;
            crowd._fixedCrowd = true;
            crowd._fixedCrowdCapacity = unitsPerCrowd;
            _crowds.Add(crowd);
            _leaders.Add(crowd.GetComponent<CharacterMover>()!);
        }
        _host.Step();
        foreach (var crowd in _crowds)
        {
            (crowd as EnemyCrowd)?._cameraVisibleNotifier?.RendererBecameVisible();
            crowd.UnitRemoved += _ => Deaths++;
            Refill(crowd);
        }
    }

    /// <summary>What the crowds do.</summary>
    public ScaleMode Mode { get; }

    /// <summary>
    /// How far walking formations, at their widest, stay from the arena's solids and its edge (below zero,
    /// how deep the nearest one reaches in); zero for fighting crowds.
    /// </summary>
    public float SolidClearance { get; }

    /// <summary>Units that died since the arena was built.</summary>
    public int Deaths { get; private set; }

    /// <summary>Units in all crowds now.</summary>
    public int Units
    {
        get
        {
            int sum = 0;
            foreach (var crowd in _crowds)
                sum += crowd.UnitsCount;
            return sum;
        }
    }

    /// <summary>Crowds in the fight state now.</summary>
    public int CrowdsFighting
    {
        get
        {
            int sum = 0;
            foreach (var crowd in _crowds)
                sum += crowd.IsAttacked ? 1 : 0;
            return sum;
        }
    }

    /// <summary>Physics steps so far and the time spent in each part of them.</summary>
    internal Throng.Engine.Physics.StepTimes StepTimes => _host.World.Physics.StepTimes;

    /// <summary>Pairs of movers found overlapping, movers pushed apart and passes made, over all steps so far.</summary>
    internal (long Pairs, long Movers, long Passes) Separations => _host.World.Physics.Separations;

    /// <summary>The grid's query counters so far: queries, cell entries looked at, proxies returned.</summary>
    public (long Queries, long Visited, long Returned) QueryCounters
    {
        get
        {
            var grid = _host.World.Physics.Grid;
            return grid == null ? default : (grid.Queries, grid.Visited, grid.Returned);
        }
    }

    /// <summary>How the units stand now: walking, engaged, walking at an enemy, mean distance to the slot.</summary>
    public string Census()
    {
        int walking = 0, engaged = 0, atEnemy = 0, all = 0;
        double distance = 0;
        foreach (var crowd in _crowds)
        {
            foreach (var unit in crowd.CrowdUnits)
            {
                all++;
                if (unit.Movment.IsWalking)
                    walking++;
                if (unit.IsAttackTarget)
                    engaged++;
                if (unit.Movment.Target != null && unit.CrowdPoint != null && unit.Movment.Target != unit.CrowdPoint.Transform)
                    atEnemy++;
                if (unit.CrowdPoint != null)
                    distance += Vector3.Distance(unit.Transform.Position, unit.CrowdPoint.Position);
            }
        }
        return $"walking {(double)walking / all:F2}, engaged {(double)engaged / all:F2}, at enemy {(double)atEnemy / all:F2}, slot distance {distance / all:F2}";
    }

    /// <summary>Seconds of game time simulated so far.</summary>
    public double SimulatedSeconds => _host.World.Time.ScaledSeconds;

    /// <summary>
    /// One frame. Every leader walks its small circle at its participant's speed: walking crowds each in its
    /// own phase, fighting crowds all in one, so their fronts keep their depth. Fighting crowds get their dead
    /// replaced (as buying would, without the appear bounce), so the fight never dies down.
    /// </summary>
    public void Frame()
    {
        if (Mode == ScaleMode.Fighting)
        {
            foreach (var crowd in _crowds)
                Refill(crowd);
        }
        _angle += _crowds[0].Player.Speed / 60f / CircleRadius;
        for (int i = 0; i < _leaders.Count; i++)
        {
            float phase = Mode == ScaleMode.Walking ? _angle + i : _angle;
            var direction = new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase));
            _leaders[i].Move(direction * _crowds[i].Player.Speed / 60f);
        }
        _host.Step();
    }

    /// <summary>
    /// Throws unless fighting crowds fight (some units died, some crowds are in the fight state) and walking
    /// crowds do not (their formations must not meet, or the case would measure a fight).
    /// </summary>
    public void CheckMode(int framesSoFar)
    {
        if (Mode == ScaleMode.Fighting && (Deaths == 0 || CrowdsFighting < 2))
            throw new InvalidOperationException(
                $"The fight is not going on: {Deaths} deaths, {CrowdsFighting} crowds fighting after {framesSoFar} frames.");
        if (Mode == ScaleMode.Walking && (Deaths > 0 || CrowdsFighting > 0))
            throw new InvalidOperationException(
                $"Walking crowds met: {Deaths} deaths, {CrowdsFighting} crowds fighting after {framesSoFar} frames.");
    }

    private void Refill(Crowd crowd)
    {
        while (crowd.UnitsCount < _unitsPerCrowd && crowd.TryAddUnit(false, null, emmidiete: false, callPoints: true))
        {
        }
    }

    /// <summary>The game's formation with as many rings as it takes to hold <paramref name="slots"/> slots.</summary>
    private static CrowdSceneData WithSlots(CrowdSceneData data, int slots)
    {
        var shape = data.Formation;
        int rings = shape.Rings;
        while (FormationLayout.RingSlots(WithRings(shape, rings)).Count < slots)
            rings++;
        return new CrowdSceneData
        {
            Formation = WithRings(shape, rings),
            HumanCrowd = data.HumanCrowd,
            BotCrowd = data.BotCrowd,
            Unit = data.Unit,
            AttackDelayBounds = data.AttackDelayBounds,
            King = data.King,
            Player = data.Player,
            Lights = data.Lights,
            Shadows = data.Shadows,
        };
    }

    private static FormationShape WithRings(FormationShape shape, int rings) => new()
    {
        FirstRingRadius = shape.FirstRingRadius,
        RingSpacing = shape.RingSpacing,
        SlotSpacing = shape.SlotSpacing,
        Rings = rings,
        RandomizePosition = shape.RandomizePosition,
        PhysicSlotSpeed = shape.PhysicSlotSpeed,
    };

    /// <summary>
    /// The ring, at least <paramref name="narrowest"/> in radius and turned by up to one crowd's share of a
    /// turn, on which discs of <paramref name="reach"/> round each crowd's place stay farthest from the
    /// arena's solids and edge; with that clearance.
    /// </summary>
    private static (float Spread, float Turn, float Clearance) ClearestRing(MapData arena, int crowds, float narrowest, float reach)
    {
        const float SpreadStep = 0.25f;
        const int Turns = 72;
        var solids = arena.Solids.ToList();
        var best = (Spread: narrowest, Turn: 0f, Clearance: float.NegativeInfinity);
        // Rings are centred on the origin, as the crowds are placed; wider ones are tried while their first place is on the ground.
        for (float spread = narrowest; spread == narrowest || arena.Ground.Contains(new Vector2(spread, 0f)); spread += SpreadStep)
        {
            for (int t = 0; t < Turns; t++)
            {
                float turn = MathF.Tau / crowds * t / Turns;
                float clearance = float.PositiveInfinity;
                for (int i = 0; i < crowds && clearance > best.Clearance; i++)
                {
                    float angle = turn + MathF.Tau * i / crowds;
                    var place = new Vector2(MathF.Cos(angle) * spread, MathF.Sin(angle) * spread);
                    clearance = MathF.Min(clearance, Clearance(arena, solids, place, reach));
                }
                if (clearance > best.Clearance)
                    best = (spread, turn, clearance);
            }
        }
        return best;
    }

    /// <summary>How far a disc of <paramref name="reach"/> round <paramref name="place"/> stays clear (to a tenth).</summary>
    private static float Clearance(MapData arena, List<MapObstacle> solids, Vector2 place, float reach)
    {
        bool Clear(float margin)
        {
            if (!arena.Ground.Contains(place, reach + margin))
                return false;
            foreach (var solid in solids)
            {
                if (solid.Covers(place, reach + margin))
                    return false;
            }
            return true;
        }

        // Clearances are searched from a disc shrunk to nothing up to ten metres of room, by halving.
        float low = -reach, high = 10f;
        if (!Clear(low))
            return low;
        while (high - low > 0.1f)
        {
            float middle = (low + high) / 2f;
            if (Clear(middle))
                low = middle;
            else
                high = middle;
        }
        return low;
    }

    /// <summary>The radius of the rings that <paramref name="units"/> units fill (slot 0 stays empty).</summary>
    private static float FilledRadius(FormationShape shape, int units)
    {
        var slots = FormationLayout.RingSlots(shape);
        return new Vector2(slots[units].X, slots[units].Z).Length();
    }
}

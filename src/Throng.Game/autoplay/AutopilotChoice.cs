using System.Numerics;

/// <summary>
/// A rival crowd as the automatic pilot sees it: where its units stand, what it is worth and, when known,
/// where its leader is (a crowd whose units trail its leader is best taken from behind).
/// </summary>
public readonly record struct CrowdSighting(Vector3 Position, int Points, Vector3? Leader = null);

/// <summary>
/// The automatic pilot's choice of where to lead the human crowd: away from stronger crowds that come
/// close, else at the nearest weaker crowd, else at the nearest coin, else into a fair fight with the nearest
/// crowd of equal points; a crowd that can grow no more looks for the fair fight before the coins. With
/// nothing to do it lets go, which also lets the home base buy units.
/// </summary>
public static class AutopilotChoice
{
    /// <summary>
    /// Picks the ground direction (unit length, y = 0) to walk in, or false to let go of the pointer.
    /// </summary>
    /// <param name="self">The human leader's position.</param>
    /// <param name="selfPoints">The human crowd's points.</param>
    /// <param name="rivals">The rival crowds still in the game.</param>
    /// <param name="coins">Positions of the coins lying on the map.</param>
    /// <param name="dangerRadius">How close a stronger crowd may come before the pilot runs.</param>
    /// <param name="fightFirst">Take on an equal crowd before collecting coins (the crowd is full).</param>
    /// <param name="groupRadius">Crowds this near each other are weighed as one (0: each on its own).</param>
    /// <param name="preyMargin">A weaker crowd is hunted only when the pilot's crowd is worth this many times its points; one between is a fair fight.</param>
    public static bool TryChoose(Vector3 self, int selfPoints, IReadOnlyList<CrowdSighting> rivals, IReadOnlyList<Vector3> coins, float dangerRadius, out Vector3 direction, bool fightFirst = false,
        float groupRadius = 0f, float preyMargin = 1f) =>
        TryChoose(self, selfPoints, rivals, coins, dangerRadius, out direction, out _, fightFirst, groupRadius, preyMargin);

    /// <summary>
    /// What a crowd at <paramref name="index"/> is worth in a fight when the crowds standing within
    /// <paramref name="groupRadius"/> of it join in: the sum of their points (its own points when the radius is 0).
    /// </summary>
    public static int GroupPoints(IReadOnlyList<CrowdSighting> rivals, int index, float groupRadius)
    {
        int points = rivals[index].Points;
        if (groupRadius <= 0f)
            return points;
        for (int j = 0; j < rivals.Count; j++)
        {
            if (j != index && Flat(rivals[j].Position - rivals[index].Position).Length() < groupRadius)
                points += rivals[j].Points;
        }
        return points;
    }

    /// <summary>
    /// As the other overload, and also where the chosen walk leads (<paramref name="goal"/>): the coin or
    /// the point of approach of the crowd, or null for a flight, which has a direction but no goal.
    /// </summary>
    public static bool TryChoose(Vector3 self, int selfPoints, IReadOnlyList<CrowdSighting> rivals, IReadOnlyList<Vector3> coins, float dangerRadius, out Vector3 direction, out Vector3? goal, bool fightFirst = false,
        float groupRadius = 0f, float preyMargin = 1f)
    {
        goal = null;
        var flee = Vector3.Zero;
        int preyIndex = -1;
        float preyDistance = float.MaxValue;
        int equalIndex = -1;
        float equalDistance = float.MaxValue;
        for (int i = 0; i < rivals.Count; i++)
        {
            var away = Flat(self - rivals[i].Position);
            float distance = away.Length();
            int points = GroupPoints(rivals, i, groupRadius);
            if (points > selfPoints)
            {
                if (distance < dangerRadius && distance > 1e-4f)
                    flee += away / (distance * distance);
            }
            else if (points * preyMargin < selfPoints)
            {
                if (distance < preyDistance)
                {
                    preyDistance = distance;
                    preyIndex = i;
                }
            }
            else if (distance < equalDistance)
            {
                equalDistance = distance;
                equalIndex = i;
            }
        }
        if (TryNormalise(flee, out direction))
            return true;
        if (preyIndex >= 0 && TryGoal(self, Target(self, rivals[preyIndex]), out direction, out goal))
            return true;
        if (fightFirst && equalIndex >= 0 && TryGoal(self, Target(self, rivals[equalIndex]), out direction, out goal))
            return true;

        int coinIndex = -1;
        float coinDistance = float.MaxValue;
        for (int i = 0; i < coins.Count; i++)
        {
            float distance = Flat(coins[i] - self).LengthSquared();
            if (distance < coinDistance)
            {
                coinDistance = distance;
                coinIndex = i;
            }
        }
        if (coinIndex >= 0 && TryGoal(self, coins[coinIndex], out direction, out goal))
            return true;
        if (equalIndex >= 0 && TryGoal(self, Target(self, rivals[equalIndex]), out direction, out goal))
            return true;
        direction = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// What a crowd standing on its own home base is worth to the pilot: the base puts a new unit in for every
    /// one that falls, so a player keeps out of a fight there, however small the crowd looks.
    /// </summary>
    public const int AtHomePoints = 100_000;

    /// <summary>How near, in world units, a rival's leader stands to the middle of its base to count as on it (half a base's side).</summary>
    public const float HomeReach = 3.5f;

    /// <summary>
    /// The same reach in the tutorial, whose bots all come out of their bases at once with their units still on
    /// them: a player lets them walk clear before taking them on.
    /// </summary>
    public const float TutorialHomeReach = 12f;

    /// <summary>
    /// What a rival of <paramref name="points"/> whose leader is at <paramref name="leader"/> is worth in a fight:
    /// its points, or <see cref="AtHomePoints"/> while it stands on its own base at <paramref name="home"/> and the
    /// base has sunk under it (<paramref name="basePressed"/>), which shows it is buying there.
    /// </summary>
    /// <param name="reach">How near the base's middle the leader counts as on it.</param>
    public static int Worth(int points, Vector3 leader, Vector3? home, bool basePressed, float reach = HomeReach) =>
        basePressed && home is Vector3 at && Flat(leader - at).Length() < reach ? AtHomePoints : points;

    /// <summary>How near a rival's unit may stand to the human leader before the pilot steps round it.</summary>
    public const float BlockedReach = 1f;

    /// <summary>
    /// The way to walk when the leader itself has run into a rival's unit at <paramref name="rivalUnit"/>:
    /// the crowd trails behind its king, so with the king in front nobody fights and pushing on gets nowhere.
    /// A player steps aside, away from the side the own units stand on, so that they come round onto the
    /// rival; otherwise <paramref name="direction"/> stands.
    /// </summary>
    public static Vector3 RoundRival(Vector3 self, Vector3 ownCentre, Vector3 rivalUnit, Vector3 direction)
    {
        var toRival = Flat(rivalUnit - self);
        if (toRival.Length() >= BlockedReach || !TryNormalise(toRival, out var ahead))
            return direction;
        var side = Vector3.Cross(Vector3.UnitY, ahead);
        if (Vector3.Dot(side, Flat(ownCentre - self)) > 0f)
            side = -side;
        return side;
    }

    /// <summary>How far beside a rival's leader the way round it passes.</summary>
    public const float Detour = 3f;

    /// <summary>
    /// Where to walk to reach a crowd whose units stand at <paramref name="center"/> behind its leader at
    /// <paramref name="leader"/>: straight at the units from their side of the leader, else round the leader
    /// on the nearer side first, since the leader itself would block the way.
    /// </summary>
    public static Vector3 ApproachPoint(Vector3 self, Vector3 leader, Vector3 center)
    {
        var back = Flat(center - leader);
        if (!TryNormalise(back, out var backward))
            return center;
        var toSelf = Flat(self - leader);
        if (Vector3.Dot(toSelf, backward) > 0f)
            return center;
        var side = Vector3.Cross(Vector3.UnitY, backward);
        if (Vector3.Dot(side, toSelf) < 0f)
            side = -side;
        return leader + backward * (Detour * 0.5f) + side * Detour;
    }

    /// <summary>
    /// The pointer offset in pixels from the press point that walks in <paramref name="direction"/>: the
    /// inverse of the steering's turn by the camera rig, screen x from the rig's right and screen y from its
    /// forward, <paramref name="lengthPixels"/> long.
    /// </summary>
    public static Vector2 DragFor(Vector3 direction, Quaternion rigRotation, float lengthPixels)
    {
        var local = Vector3.Transform(direction, Quaternion.Inverse(rigRotation));
        var drag = new Vector2(local.X, local.Z);
        float length = drag.Length();
        return length < 1e-6f ? Vector2.Zero : drag / length * lengthPixels;
    }

    private static Vector3 Target(Vector3 self, CrowdSighting rival) =>
        rival.Leader is Vector3 leader ? ApproachPoint(self, leader, rival.Position) : rival.Position;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool TryGoal(Vector3 self, Vector3 target, out Vector3 direction, out Vector3? goal)
    {
        goal = TryNormalise(Flat(target - self), out direction) ? target : null;
        return goal != null;
    }

    private static bool TryNormalise(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        if (length < 1e-6f)
        {
            unit = Vector3.Zero;
            return false;
        }
        unit = v / length;
        return true;
    }
}

using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Scenes;

/// <summary>
/// The automatic pilot's eye for bonuses: a bonus standing close by, or a little off the way the pilot goes
/// anyway, with nothing in between and no stronger crowd near it, is worth the detour. One it cannot get at
/// where it stands is given up after a while, so the pilot never stands before it for good.
/// </summary>
public sealed class BonusChase(World world)
{
    /// <summary>How close a bonus must stand, in a straight clear line, for the pilot to fetch it on its way.</summary>
    public const float BonusReach = 12f;

    /// <summary>How close a bonus must stand for the pilot to fetch it whatever its way.</summary>
    public const float BonusNear = 5f;

    /// <summary>The cosine of the widest angle between the pilot's way and a bonus it turns aside for (about 40°).</summary>
    public const float BonusOnTheWay = 0.77f;

    /// <summary>Frames the pilot chases one bonus before it gives up on it where it stands.</summary>
    public const int BonusChaseFrames = 300;

    private NavSurface? _ground;
    private bool _groundLooked;
    private Bonuse? _chased;
    private Vector3 _chasedAt;
    private int _chasedFrames;

    /// <summary>A new level: its walkable grid is looked up again.</summary>
    public void Reset()
    {
        _groundLooked = false;
        _chased = null;
    }

    /// <summary>
    /// The way to the nearest bonus with nothing in between that stands within <see cref="BonusNear"/>, or
    /// within <see cref="BonusReach"/> not far off <paramref name="way"/> (zero when the pilot would stand), if
    /// any; a bonus within <paramref name="dangerRadius"/> of a crowd stronger than <paramref name="selfPoints"/> is left alone.
    /// </summary>
    public bool TryWay(Vector3 self, Vector3 way, int selfPoints, IReadOnlyList<CrowdSighting> rivals, float dangerRadius, out Vector3 direction)
    {
        direction = Vector3.Zero;
        var bonuses = BonusController.Instance?.Bonuses;
        if (bonuses == null)
            return false;
        if (!_groundLooked)
        {
            _ground = NavSurface.Find(world);
            _groundLooked = true;
        }
        Bonuse? nearest = null;
        float best = BonusReach * BonusReach;
        for (int i = 0; i < bonuses.Count; i++)
        {
            var bonus = bonuses[i];
            if (!bonus.IsShown || (bonus == _chased && bonus.Position == _chasedAt && _chasedFrames > BonusChaseFrames)
                || Guarded(bonus.Position, selfPoints, rivals, dangerRadius))
                continue;
            var toBonus = bonus.Position - self;
            toBonus.Y = 0f;
            float distance = toBonus.LengthSquared();
            if (distance >= best || distance < 1e-6f)
                continue;
            var along = Vector3.Normalize(toBonus);
            bool onTheWay = distance < BonusNear * BonusNear || Vector3.Dot(along, way) > BonusOnTheWay;
            if (onTheWay && (_ground == null || _ground.IsLineClear(self, bonus.Position)))
            {
                best = distance;
                nearest = bonus;
                direction = along;
            }
        }
        if (nearest == null)
            return false;
        if (nearest != _chased || nearest.Position != _chasedAt)
        {
            _chased = nearest;
            _chasedAt = nearest.Position;
            _chasedFrames = 0;
        }
        _chasedFrames++;
        return true;
    }

    private static bool Guarded(Vector3 at, int selfPoints, IReadOnlyList<CrowdSighting> rivals, float dangerRadius)
    {
        for (int i = 0; i < rivals.Count; i++)
        {
            var away = rivals[i].Position - at;
            away.Y = 0f;
            if (rivals[i].Points > selfPoints && away.LengthSquared() < dangerRadius * dangerRadius)
                return true;
        }
        return false;
    }
}

using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Navigation;
using Throng.Engine.Scenes;

/// <summary>
/// A simple automatic player. Between frames it reads the level as a player would see it and makes, through
/// its hand, the same pointer events a player makes (queued into the engine, or printed for a real pointer
/// to perform in the window): a press on the start button, then drags from the screen centre that lead the human crowd towards coins and weaker crowds and away from stronger ones.
/// </summary>
/// <remarks>
/// Every choice comes from the world's own state, so a run repeats exactly with the same seed. While the
/// finger is down the units near the king slow down, so the pilot lets go now and then (and whenever its
/// crowd fights) for the crowd to close up; letting go also lets the home base buy units.
/// </remarks>
public sealed class Autopilot
{
    /// <summary>How close a stronger crowd may come before the pilot runs.</summary>
    public const float DangerRadius = 8f;

    /// <summary>Length of the drag, in pixels from the press point.</summary>
    public const float DragPixels = 150f;

    /// <summary>Frames the finger stays down before the pilot lets go for a moment.</summary>
    public const int HoldFrames = 90;

    /// <summary>Frames the finger stays up after letting go.</summary>
    public const int RestFrames = 30;

    /// <summary>Frames the pilot looks at the menu before it presses PLAY.</summary>
    public const int MenuFrames = 2;

    /// <summary>How near, in world units, a turn of the path counts as reached.</summary>
    public const float TurnReached = 0.5f;

    /// <summary>Frames of walking after which a leader that moved less than <see cref="StuckDistance"/> counts as stuck.</summary>
    public const int StuckFrames = 60;

    /// <summary>World units a walking leader covers at the least in <see cref="StuckFrames"/>.</summary>
    public const float StuckDistance = 0.5f;

    /// <summary>Frames a stuck leader is led sideways.</summary>
    public const int SidestepFrames = 30;

    /// <summary>A coin whose path ends farther than this, in world units, from it cannot be reached.</summary>
    public const float GiveUpDistance = 1f;

    /// <summary>Frames of the camera's glide between the start button and the first press.</summary>
    public const int GlideFrames = 60;

    /// <summary>How near, in world units, a rival's leader must come to the fighting king to shove it.</summary>
    public const float PushReach = 2f;

    /// <summary>How many times a rival's points the pilot's crowd must be worth before it hunts that rival down.</summary>
    public const float PreyMargin = 1.3f;

    private readonly World _world;
    private readonly List<CrowdSighting> _rivals = [];
    private readonly List<Vector3> _coins = [];
    // Room for a long path from the start, as the bots' agents have.
    private readonly List<Vector3> _path = new(Throng.Engine.Navigation.NavAgent.PathRoom);
    private readonly HashSet<Vector3> _unreachable = [];
    private Vector3 _stuckFrom;
    private int _stuckFrames;
    private int _onCoinFrames;
    private int _sidestepFrames;
    private float _sidestepSign = 1f;
    private LevelController? _level;
    private bool _gameViewShown;
    private bool _levelStarted;
    private int _framesSinceGameView;
    private bool _startPressed;
    private bool _upgradePressed;
    private int _menuFrames;
    private Vector2 _upgradeAt;
    private bool _held;
    private int _heldFrames;
    private int _restFrames;
    private readonly BonusChase _bonusChase;
    private readonly IPilotHand _hand;

    /// <param name="world">The world the pilot plays in.</param>
    /// <param name="hand">Where its pointer actions go; by default straight into the world's input queue.</param>
    public Autopilot(World world, IPilotHand? hand = null)
    {
        _world = world;
        _bonusChase = new BonusChase(world);
        _hand = hand ?? new QueuedPilotHand(world);
    }

    /// <summary>How the level ended, or null while it goes on.</summary>
    public AutopilotResult? Result { get; private set; }

    /// <summary>True once the level has ended.</summary>
    public bool Finished => Result != null;

    /// <summary>Makes this frame's pointer actions. Call it before every frame.</summary>
    public void BeforeFrame()
    {
        var level = LevelController.Instance;
        if (level == null || Finished)
            return;
        if (!ReferenceEquals(level, _level))
            Follow(level);
        if (_hand.Busy)
            return;
        var center = new Vector2(_world.Screen.Width * 0.5f, _world.Screen.Height * 0.5f);
        if (!_gameViewShown)
        {
            PressStartButton(center);
            return;
        }
        if (_framesSinceGameView++ < GlideFrames)
            return;
        Play(center);
    }

    private void Follow(LevelController level)
    {
        _level = level;
        _bonusChase.Reset();
        level.GameViewShown += () => _gameViewShown = true;
        level.LevelStarted += () => _levelStarted = true;
        level.LevelWin += () => Result ??= AutopilotResult.Win;
        level.LevelFailed += () => Result ??= AutopilotResult.Defeat;
    }

    private void PressStartButton(Vector2 center)
    {
        var button = _world.FindObject(PlayableLevel.StartButtonName);
        if (button == null || !button.ActiveInHierarchy)
            return;
        var at = button.GetComponent<RectTransform>()?.ScreenRect.Center ?? center;
        // A player looks at the menu for a moment before pressing PLAY.
        if (_menuFrames++ < MenuFrames)
            return;
        if (!_startPressed)
        {
            _hand.Move(at);
            _hand.Down(at);
            _startPressed = true;
        }
        else
        {
            _hand.Up(at);
            _startPressed = false;
        }
    }

    private void Play(Vector2 center)
    {
        var gamer = GeneralObjects.Instance?.Gamer;
        var rig = CameraContolller.Instance;
        if (gamer == null || rig == null || !gamer.King.IsAlive)
        {
            Release(center);
            return;
        }
        if (!_levelStarted)
        {
            // The first press on the play area starts the level.
            if (!_held)
            {
                _hand.Move(center);
                _hand.Down(center);
                _held = true;
                _heldFrames = 0;
            }
            return;
        }
        if (ClickUpgrade(center))
            return;
        bool walks = Choose(gamer, out var direction, out bool fleeing);
        if (_restFrames > 0)
        {
            _restFrames--;
            if (!fleeing)
                return;
        }
        if (gamer.Crowd.IsAttacked && !fleeing && Pushed(gamer, out var aside))
            direction = aside;
        else if (!walks || (gamer.Crowd.IsAttacked && !fleeing))
        {
            Release(center);
            return;
        }
        if (_held && _heldFrames >= HoldFrames && !fleeing)
        {
            Release(center);
            _restFrames = RestFrames;
            return;
        }
        if (!_held)
        {
            _hand.Move(center);
            _hand.Down(center);
            _held = true;
            _heldFrames = 0;
        }
        _heldFrames++;
        direction = Unstuck(gamer.Transform.Position, direction);
        _hand.Move(center + AutopilotChoice.DragFor(direction, rig.Transform.Rotation, DragPixels));
    }

    /// <summary>
    /// While the upgrades panel is in (the crowd stands buying at its base) and a button is green, the pilot
    /// lets go and clicks it: a press one frame, the release the next, where the button is drawn.
    /// </summary>
    private bool ClickUpgrade(Vector2 center)
    {
        if (_upgradePressed)
        {
            _hand.Up(_upgradeAt);
            _upgradePressed = false;
            return true;
        }
        var panel = UpgradesPanel.Instance;
        if (panel == null || panel.IsHidden || panel.IsSliding)
            return false;
        UpgradeButton? button = panel.UnitButton.Affordable ? panel.UnitButton : panel.CrowdButton.Affordable ? panel.CrowdButton : null;
        if (button == null)
            return false;
        Release(center);
        _upgradeAt = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _hand.Move(_upgradeAt);
        _hand.Down(_upgradeAt);
        _upgradePressed = true;
        return true;
    }

    /// <summary>
    /// A leader that has not got anywhere for a while (jammed between its own units and something else) is
    /// led sideways for a moment, as a player would wiggle the stick.
    /// </summary>
    private Vector3 Unstuck(Vector3 self, Vector3 direction)
    {
        if (_sidestepFrames > 0)
        {
            _sidestepFrames--;
            return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _sidestepSign * MathF.PI / 2f));
        }
        if (++_stuckFrames < StuckFrames)
            return direction;
        _stuckFrames = 0;
        var moved = self - _stuckFrom;
        moved.Y = 0f;
        _stuckFrom = self;
        if (moved.Length() >= StuckDistance)
            return direction;
        _sidestepSign = -_sidestepSign;
        _sidestepFrames = SidestepFrames;
        return direction;
    }

    /// <summary>
    /// In the tutorial's first fight the bots come out together, close to each other: a player weighs the crowds
    /// standing together as one instead of walking into all of them at once.
    /// </summary>
    private static float GroupRadius() => TutorialController.Instance != null ? DangerRadius : 0f;

    /// <summary>
    /// In the tutorial's first fight the bots, weaker by design, are taken on as soon as they are weaker; later a
    /// player waits until the own crowd is clearly the stronger.
    /// </summary>
    private static float PreyMarginNow() => TutorialController.Instance != null ? 1f : PreyMargin;

    /// <summary>
    /// A fighting king that a rival's leader walks into gets shoved away from its own units, which then follow
    /// it out of the fight; a player steers back behind the own crowd instead of letting go. Not in the
    /// tutorial: its first fight, against bots that come out at once, went worse with the steering than without.
    /// </summary>
    private bool Pushed(Player gamer, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (gamer.Crowd.UnitsCount == 0 || TutorialController.Instance != null)
            return false;
        var self = gamer.Transform.Position;
        var centre = Centre(gamer.Crowd);
        foreach (var rival in _rivals)
        {
            if (rival.Leader is not Vector3 leader || Flat(leader - self).Length() >= PushReach)
                continue;
            var back = Flat(centre - leader);
            if (back.LengthSquared() < 1e-6f)
                return false;
            direction = Vector3.Normalize(back);
            return true;
        }
        return false;
    }

    private void Release(Vector2 center)
    {
        if (!_held)
            return;
        _hand.Move(center);
        _hand.Up(center);
        _held = false;
    }

    private bool Choose(Player gamer, out Vector3 direction, out bool fleeing)
    {
        var self = gamer.Transform.Position;
        int points = gamer.Crowd.PointsCount;
        _rivals.Clear();
        var players = GeneralObjects.Instance!.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            // A crowd out of the game, or not yet in it (the tutorial hides the bots), is nothing to see.
            if (player.IsGamer || !player.King.IsAlive || !player.Crowd.Object.ActiveInHierarchy)
                continue;
            // The base sinks under its own crowd, which shows it is buying there.
            var home = player.PlayerBase;
            int worth = AutopilotChoice.Worth(player.Crowd.PointsCount, player.Transform.Position, home?.Transform.Position, home?.IsPressed == true,
                TutorialController.Instance != null ? AutopilotChoice.TutorialHomeReach : AutopilotChoice.HomeReach);
            _rivals.Add(new CrowdSighting(NearestUnit(player, self), worth, player.Transform.Position));
        }
        // The map keeps the coins that lie on it; searching the world for them every frame cost more than
        // the rest of the pilot together, and allocated.
        _coins.Clear();
        var lying = Map.Instance?.CoinsInRegister;
        if (lying != null)
        {
            for (int i = 0; i < lying.Count; i++)
            {
                var position = lying[i].Transform.Position;
                if (!_unreachable.Contains(position))
                    _coins.Add(position);
            }
        }
        fleeing = false;
        float group = GroupRadius();
        for (int i = 0; i < _rivals.Count; i++)
        {
            var away = _rivals[i].Position - self;
            away.Y = 0f;
            if (AutopilotChoice.GroupPoints(_rivals, i, group) > points && away.Length() < DangerRadius)
                fleeing = true;
        }
        bool full = gamer.Crowd.UnitsCount >= gamer.Crowd.Capacity;
        bool walks = AutopilotChoice.TryChoose(self, points, _rivals, _coins, DangerRadius, out direction, out var goal, fightFirst: full,
            groupRadius: group, preyMargin: PreyMarginNow());
        // A bonus close by, or a little off the way the pilot goes anyway, is worth the detour.
        if (!fleeing && _bonusChase.TryWay(self, walks ? direction : Vector3.Zero, points, _rivals, DangerRadius, out var toBonus))
        {
            direction = toBonus;
            return true;
        }
        if (!walks)
            return false;
        // A player walks round what stands in the way instead of pressing into it: head for the first turn
        // of the walkable path to the goal.
        if (goal is Vector3 to && !fleeing && NavSurface.Find(_world) is { } surface
            && surface.CalculatePath(self, to, _path) != NavPathStatus.Invalid && _path.Count >= 2)
        {
            // A coin thrown over the wall is out of reach: a player gives up on it.
            if (_coins.Contains(to) && Flat(_path[^1] - to).Length() > GiveUpDistance)
                _unreachable.Add(to);
            // A coin the king already stood on when it fell is not picked up by standing on: leave it be.
            _onCoinFrames = _coins.Contains(to) && Flat(to - self).Length() < GiveUpDistance ? _onCoinFrames + 1 : 0;
            if (_onCoinFrames > StuckFrames)
            {
                _unreachable.Add(to);
                _onCoinFrames = 0;
            }
            for (int i = 0; i < _path.Count; i++)
            {
                var step = _path[i] - self;
                step.Y = 0f;
                if (step.LengthSquared() > TurnReached * TurnReached)
                {
                    direction = Vector3.Normalize(step);
                    break;
                }
            }
        }
        // A king that has run into a rival's units ahead of its own crowd steps round them, as a player does.
        if (!fleeing && !gamer.Crowd.IsAttacked && gamer.Crowd.UnitsCount > 0)
        {
            var ownCentre = Centre(gamer.Crowd);
            foreach (var rival in _rivals)
                direction = AutopilotChoice.RoundRival(self, ownCentre, rival.Position, direction);
        }
        return true;
    }

    private static Vector3 Centre(Crowd crowd)
    {
        var sum = Vector3.Zero;
        var units = crowd.CrowdUnits;
        for (int i = 0; i < units.Count; i++)
            sum += units[i].Transform.Position;
        return sum / units.Count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The participant's unit nearest to <paramref name="from"/>, or its leader when it has none.</summary>
    private static Vector3 NearestUnit(Player player, Vector3 from)
    {
        var units = player.Crowd.CrowdUnits;
        var nearest = player.Transform.Position;
        float best = float.MaxValue;
        for (int i = 0; i < units.Count; i++)
        {
            // A crowd out of view leaves its hidden units where they stood; the player sees only the shown ones.
            if (!units[i].Object.ActiveInHierarchy)
                continue;
            var position = units[i].Transform.Position;
            float distance = Vector3.DistanceSquared(position, from);
            if (distance < best)
            {
                best = distance;
                nearest = position;
            }
        }
        return nearest;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// A designer's view of the bots' brains, switched on and off with F3: over each bot its name, what it does
/// (collecting, attacking, fleeing, out) and at what, and the graph's active nodes. The same lines are in
/// <see cref="Text"/>, for a headless run or a test.
/// </summary>
public sealed class BotDebugOverlay : Component
{
    /// <summary>The key that shows and hides the overlay.</summary>
    public const string ToggleKey = "F3";

    /// <summary>Frames between two refreshes of the texts while shown.</summary>
    public const int RefreshFrames = 6;

    /// <summary>Height, in world units, of the labels above their king.</summary>
    public const float LabelHeight = 2.6f;

    /// <summary>Line height of the labels, in world units.</summary>
    public const float FontSize = 0.4f;

    private readonly Dictionary<Player, WorldLabel> _labels = [];
    private readonly StringBuilder _line = new();
    private readonly StringBuilder _all = new();
    private int _frames;

    /// <summary>Whether the overlay is shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>One line per bot, as the labels show them; empty while hidden.</summary>
    public string Text { get; private set; } = "";

    public static BotDebugOverlay? Instance => InstanceTable.OfCurrent<BotDebugOverlay>();

    /// <summary>Shows or hides the overlay.</summary>
    public void Toggle()
    {
        IsShown = !IsShown;
        foreach (var label in _labels.Values)
            label.Object.SetActive(IsShown);
        if (IsShown)
            Refresh();
        else
            Text = "";
    }

    /// <summary>What the overlay says about <paramref name="bot"/>: activity and target, then the active nodes.</summary>
    public static string Describe(Player bot)
    {
        var text = new StringBuilder();
        Describe(bot, text);
        return text.ToString();
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy() => World.Instances.Release(this);

    protected override void Update()
    {
        if (World.Input.WasKeyPressed(ToggleKey))
            Toggle();
        if (IsShown && ++_frames >= RefreshFrames)
        {
            _frames = 0;
            Refresh();
        }
    }

    protected override void LateUpdate()
    {
        if (!IsShown)
            return;
        foreach (var (bot, label) in _labels)
        {
            var king = bot.King.Transform.Position;
            // Bots that meet stand close together: their labels sit at heights of their own.
            float height = LabelHeight + bot.Crowd.Number % 3 * FontSize * 2.4f;
            label.Transform.Position = new Vector3(king.X, king.Y + height, king.Z);
        }
    }

    private void Refresh()
    {
        var registry = GeneralObjects.Instance;
        if (registry == null)
            return;
        _all.Clear();
        foreach (var bot in registry.Players)
        {
            if (bot.IsGamer || bot.GetComponent<EnemyController>() == null)
                continue;
            _line.Clear();
            Describe(bot, _line);
            string line = _line.ToString();
            Label(bot).Text = line;
            _all.Append(bot.Name).Append(": ").Append(line.Replace('\n', ' ')).Append('\n');
        }
        Text = _all.ToString();
    }

    private WorldLabel Label(Player bot)
    {
        if (_labels.TryGetValue(bot, out var label))
            return label;
        var holder = World.CreateObject("Bot Debug " + bot.Name, TrashCollector.Instance?.Transform);
        label = holder.AddComponent<WorldLabel>(l =>
        {
            l.FontSize = FontSize;
            l.Color = bot.Crowd.TextColor.W > 0f ? bot.Crowd.TextColor : new Vector4(1f);
            l.Bold = true;
        });
        _labels.Add(bot, label);
        return label;
    }

    private static void Describe(Player bot, StringBuilder text)
    {
        var brain = bot.GetComponent<EnemyController>();
        var variables = bot.GetComponent<EnemyVariables>();
        var activity = brain?.Activity ?? EnemyActivity.Waiting;
        text.Append(activity.ToString().ToLowerInvariant());
        switch (activity)
        {
            case EnemyActivity.Attacking:
            case EnemyActivity.Fleeing:
                if (variables?.AttackedCrowd is { } crowd)
                    text.Append(' ').Append(activity == EnemyActivity.Attacking ? "→ " : "from ").Append(crowd.Player.Name);
                break;
            case EnemyActivity.Collecting:
                var at = variables?.TargetPosition ?? default;
                text.Append(" coin at ").Append(at.X.ToString("0", CultureInfo.InvariantCulture)).Append(", ").Append(at.Z.ToString("0", CultureInfo.InvariantCulture));
                break;
        }
        text.Append('\n');
        var controller = bot.GetComponent<BController.BehaviourController>();
        bool first = true;
        if (controller != null)
        {
            foreach (var node in controller.Behaviours)
            {
                if (!node.IsActive)
                    continue;
                if (!first)
                    text.Append(", ");
                text.Append(node.BehaviorName);
                first = false;
            }
        }
        if (first)
            text.Append("no active node");
    }
}

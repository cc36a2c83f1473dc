using System.Text;
using Throng.Engine.Scenes;

namespace BController;

/// <summary>Hands out unique short identifiers for authored graph connections, one list per scene.</summary>
public sealed class IDManager : Component
{
    /// <summary>Every identifier handed out so far.</summary>
    public List<string> InstacneIDS { get; } = [];

    protected override void Awake() => World.Instances.Set(this);

    // The next scene's identifiers start afresh, not from a list that went with the last scene.
    protected override void OnDestroy() => World.Instances.Release(this);

    /// <summary>An identifier not handed out before in this scene ("00000" first).</summary>
    public static string GetUniqueInstanceID()
    {
        var world = World.Current;
        var manager = world.Instances.Get<IDManager>();
        if (!Exists(manager))
        {
            // A scene without one gets one, rather than failing while it is authored.
            manager = world.FindObjectOfType<IDManager>(includeInactive: true)
                ?? world.CreateObject("ID Manager").AddComponent<IDManager>();
            world.Instances.Set(manager);
        }
        var ids = manager!.InstacneIDS;
        string candidate = "00000";
        while (ids.Contains(candidate))
            candidate = GetRandomStr(5);
        ids.Add(candidate);
        return candidate;
    }

    // Each draw is -1 to 9, so a -1 adds two characters.
    private static string GetRandomStr(int length)
    {
        var random = World.Current.Random;
        var text = new StringBuilder();
        for (int i = 0; i < length; i++)
            text.Append(random.RangeInclusive(-1, 9));
        return text.ToString();
    }
}

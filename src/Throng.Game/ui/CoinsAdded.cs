using System.Numerics;
using Pools;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// The short-lived "+N" that pops out of a counter when its value grows: it swells, shrinks, rises and fades,
/// then waits in its counter's small pool for the next one.
/// </summary>
public sealed class CoinsAdded : Component
{
    /// <summary>Seconds a label lives before it goes back to its pool.</summary>
    public const float LifeSeconds = 3f;

    private static readonly TweenProperty<Label, float> Alpha = new(static l => l.Color.W, static (l, a) => l.Color = l.Color with { W = a });

    internal Label _text = null!;
    internal float _bias;
    private readonly Action _hide;

    // Made with the label (pooled, at load), not at its first showing.
    public CoinsAdded()
    {
        _hide = () => Object.SetActive(false);
    }

    /// <summary>The text shown.</summary>
    public string Text => _text.Text;

    /// <summary>Shows <paramref name="amount"/> at the parent's place and plays the pop and rise.</summary>
    public void Set(string amount)
    {
        Object.SetActive(true);
        CancelCalls();
        var t = _text.Transform;
        World.Tweens.Kill(t);
        World.Tweens.Kill(_text);
        _text.Text = amount;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(1.45f);
        _text.Color = _text.Color with { W = 1f };
        // Labels pop with every coin: recycled tweens and one kept call.
        t.ScaleTo(0.75f, 0.45f).SetRecyclable();
        t.LocalMoveTo(new Vector3(0f, _bias, 0f), 0.45f).SetRecyclable();
        World.Tweens.To(_text, Alpha, 0f, 0.3f).SetDelay(0.45f).SetRecyclable();
        CallLater(_hide, LifeSeconds);
    }

    /// <summary>A free label of <paramref name="pool"/>, or a new one made under <paramref name="parent"/>.</summary>
    public static CoinsAdded Take(List<CoinsAdded> pool, World world, Transform parent, UiColors colors, float fontSize, float bias)
    {
        foreach (var free in pool)
        {
            if (!free.Object.ActiveSelf)
                return free;
        }
        return Make(pool, world, parent, colors, fontSize, bias);
    }

    /// <summary>
    /// Fills <paramref name="pool"/> with resting labels up to the count the data gives the labels' pool, so that a
    /// burst of coins in the middle of a level finds them made.
    /// </summary>
    public static void Prewarm(List<CoinsAdded> pool, World world, Transform parent, UiColors colors, float fontSize, float bias)
    {
        int count = PoolManager.Instance?._coinsAddedPool?._startPoolSize ?? 0;
        while (pool.Count < count)
            Make(pool, world, parent, colors, fontSize, bias).Object.SetActive(false);
    }

    private static CoinsAdded Make(List<CoinsAdded> pool, World world, Transform parent, UiColors colors, float fontSize, float bias)
    {
        // Beside the counter, to its left, so the rising "+N" never covers a number.
        var root = UiParts.Element(world, "Added", parent, new Vector2(0.5f), new Vector2(1f, 0.5f), new Vector2(-fontSize, 0f), new Vector2(300f, fontSize * 1.2f));
        var textObject = UiParts.Stretched(world, "Text", root.Transform);
        var label = UiParts.Text(textObject, colors, "", fontSize, Throng.Engine.Interface.TextAlignment.Right);
        label.Color = colors.Increase;
        var added = root.AddComponent<CoinsAdded>(c =>
        {
            c._text = label;
            c._bias = bias;
        });
        pool.Add(added);
        return added;
    }
}

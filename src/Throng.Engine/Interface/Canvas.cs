using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Engine.Interface;

/// <summary>
/// The root of a screen-space interface. Its elements are laid out in reference units on a canvas of
/// <see cref="ReferenceResolution"/> scaled to the window by <see cref="ScaleFactor"/>; the canvas object
/// sits at the bottom-left corner of the screen with that scale, so every element's world position
/// (<c>Transform.Position</c>) is in screen pixels from the bottom-left. Put a canvas on a root object.
/// </summary>
/// <remarks>
/// The scale factor follows the window's height by default (<see cref="MatchWidthOrHeight"/> = 1): a
/// portrait layout then keeps its vertical stack on any window, and on a wide window the anchored edges
/// spread apart. 0 follows the width; values between blend the two.
/// </remarks>
public sealed class Canvas : Component
{
    private RectTransform? _rectTransform;
    private int _sortOrder;

    /// <summary>The canvas size the layout is authored for, in reference units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by the window's width, 1 by its height, between blends them (geometrically).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>
    /// Never scales past what the window's width and height both allow, so on a window narrower (or wider)
    /// than the reference proportion the reference canvas still fits whole and nothing runs off its sides.
    /// </summary>
    public bool FitInside { get; set; }

    /// <summary>Canvases with a higher order are drawn over, and take the pointer before, lower ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsActiveAndEnabled)
                InterfaceSystem.Of(World).Resort();
        }
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor => ScaleFor(World.Screen.Width, World.Screen.Height);

    /// <summary>The canvas's own rectangle: the whole screen, in reference units.</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The canvas size in reference units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float k = ScaleFactor;
            return new Vector2(World.Screen.Width / k, World.Screen.Height / k);
        }
    }

    /// <summary>The scale factor on a screen of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float byWidth = screenWidth / Math.Max(1f, ReferenceResolution.X);
        float byHeight = screenHeight / Math.Max(1f, ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float scale = match <= 0f ? byWidth
            : match >= 1f ? byHeight
            : MathF.Exp(MathF.Log(byWidth) * (1f - match) + MathF.Log(byHeight) * match);
        return FitInside ? MathF.Min(scale, MathF.Min(byWidth, byHeight)) : scale;
    }

    /// <summary>
    /// Brings every element's placement in line with the screen: the canvas's scale, stretched sizes and
    /// anchored positions. Runs before pointer dispatch, before drawing and when the screen is resized.
    /// </summary>
    public void UpdateLayout()
    {
        float k = ScaleFactor;
        Transform.LocalScale = new Vector3(k, k, 1f);
        if (Transform.Parent == null)
            Transform.LocalPosition = Vector3.Zero;
        LayoutChildren(Transform);
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _ = RectTransform;
        UpdateLayout();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        InterfaceSystem.Of(World).Add(this);
        World.Screen.Resized += UpdateLayout;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        World.Screen.Resized -= UpdateLayout;
        InterfaceSystem.Of(World).Remove(this);
    }

    private static void LayoutChildren(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Object.GetComponent<RectTransform>()?.Sync();
            LayoutChildren(child);
        }
    }
}

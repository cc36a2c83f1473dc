using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Scenes;

namespace Throng.Engine.Interface;

/// <summary>
/// A button that sinks by <see cref="PressDepth"/> while pressed, can show another sprite meanwhile
/// (<see cref="SetClickedSprite"/>), and runs its action list on a click (a press and a release on it).
/// With <see cref="IgnorePress"/> set it neither sinks nor acts. Its background is <see cref="ButtonImage"/>
/// (the <see cref="Image"/> on its object) and its text <see cref="Label"/> (the first label below it).
/// Derive from it to hear presses and releases too; call the base handlers.
/// </summary>
public class PushButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private IReadOnlyList<Action> _actions = [];
    private Action[] _invoking = [];
    private Image? _buttonImage;
    private Label? _label;
    private float _sunkBy;
    private string? _spriteBeforePress;
    private bool _spriteSwapped;

    /// <summary>How far the button sinks while pressed, in its parent's units (reference units on a canvas).</summary>
    public float PressDepth { get; set; } = 4f;

    /// <summary>When set, presses, releases and clicks change nothing (derived handlers still hear them).</summary>
    public bool IgnorePress { get; set; }

    /// <summary>The background image; the image on the button's object unless set.</summary>
    public Image? ButtonImage
    {
        get => _buttonImage ??= GetComponent<Image>();
        set => _buttonImage = value;
    }

    /// <summary>The button's text; the first label on or below its object unless set.</summary>
    public Label? Label
    {
        get => _label ??= Object.GetComponentInChildren<Label>(includeInactive: true);
        set => _label = value;
    }

    /// <summary>The sprite shown while pressed, or null to keep the background as it is.</summary>
    public string? ClickedSprite { get; private set; }

    /// <summary>The callbacks a click runs, in order.</summary>
    public IReadOnlyList<Action> Actions => _actions;

    /// <summary>True while the button is sunk by a press.</summary>
    public bool IsPressed => _sunkBy != 0f || _spriteSwapped;

    /// <summary>Installs the action list (kept, not copied) and sets the label's text unless
    /// <paramref name="text"/> is empty.</summary>
    public void SetButton(IReadOnlyList<Action> events, string text)
    {
        _actions = events ?? [];
        SetButton(text);
    }

    /// <summary>Sets the label's text unless <paramref name="text"/> is empty.</summary>
    public void SetButton(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var label = Label;
        if (label != null)
            label.Text = text;
    }

    /// <summary>The sprite to show while pressed; null shows no other sprite.</summary>
    public void SetClickedSprite(string? sprite) => ClickedSprite = sprite;

    /// <summary>Runs the action list now, as a click does.</summary>
    public void InvokeActions()
    {
        int count = _actions.Count;
        if (_invoking.Length < count)
            _invoking = new Action[count];
        // A snapshot: actions may change the list while it runs.
        for (int i = 0; i < count; i++)
            _invoking[i] = _actions[i];
        for (int i = 0; i < count; i++)
        {
            var action = _invoking[i];
            _invoking[i] = null!;
            action?.Invoke();
        }
    }

    /// <summary>Shows the button pressed.</summary>
    public virtual void OnPointerDown(in PointerEvent pointerEvent)
    {
        if (IgnorePress || IsPressed)
            return;
        _sunkBy = PressDepth;
        Transform.LocalPosition -= new Vector3(0f, _sunkBy, 0f);
        var image = ButtonImage;
        if (ClickedSprite != null && image != null)
        {
            _spriteBeforePress = image.Sprite;
            image.Sprite = ClickedSprite;
            _spriteSwapped = true;
        }
    }

    /// <summary>Shows the button released.</summary>
    public virtual void OnPointerUp(in PointerEvent pointerEvent) => Release();

    /// <summary>Runs the button's click actions if it is interactable.</summary>
    public virtual void OnPointerClick(in PointerEvent pointerEvent)
    {
        if (IgnorePress)
            return;
        InvokeActions();
    }

    /// <summary>A button switched off while held is released.</summary>
    protected internal override void OnDisable() => Release();

    /// <summary>
    /// Undoes what the press did, whatever <see cref="IgnorePress"/> says now: a button that sank comes
    /// back up even if it was told to ignore presses, or was switched off, while held.
    /// </summary>
    private void Release()
    {
        if (_sunkBy != 0f)
        {
            Transform.LocalPosition += new Vector3(0f, _sunkBy, 0f);
            _sunkBy = 0f;
        }
        if (_spriteSwapped)
        {
            _spriteSwapped = false;
            var image = ButtonImage;
            if (image != null && _spriteBeforePress != null)
                image.Sprite = _spriteBeforePress;
            _spriteBeforePress = null;
        }
    }
}

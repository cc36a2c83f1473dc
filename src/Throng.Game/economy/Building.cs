using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A building of a home base: hidden under the ground until a capacity upgrade raises it, and dressed in
/// the look of the owner's unit tier. A new look pops in while the old one shrinks away.
/// </summary>
public sealed class Building : Component
{
    /// <summary>Where <c>_mesh</c> rises to when the building is shown.</summary>
    internal Transform? _shownPoint;

    /// <summary>The part that rises; the looks are its children.</summary>
    internal Transform? _mesh;

    /// <summary>One look per unit tier.</summary>
    internal SceneObject[] _types = [];

    internal float _showTime;
    internal float _bounceTime;

    private SceneObject? _currentType;

    /// <summary>True until a capacity upgrade raises the building.</summary>
    public bool IsHidden { get; private set; } = true;

    /// <summary>Raises the building (the first time) and shows the current look.</summary>
    public void Show()
    {
        if (IsHidden && _mesh != null && _shownPoint != null)
            _mesh.MoveTo(_shownPoint.Position, GameConstants.BuildingRiseSeconds);
        IsHidden = false;
        if (_currentType != null)
            ActivateType(_currentType);
    }

    /// <summary>Dresses the building in the look of unit tier <paramref name="tier"/>.</summary>
    public void SetTier(int tier)
    {
        var next = _types[tier];
        var old = _currentType;
        if (old != null && old.ActiveSelf && old != next)
            HideType(old);
        _currentType = next;
        if (!IsHidden && !(old == next && next.ActiveSelf))
            ActivateType(next);
    }

    private void HideType(SceneObject type)
    {
        var transform = type.Transform;
        transform.KillTweens();
        World.Tweens.NewSequence()
            .Append(transform.ScaleTo(GameConstants.BuildingOvershootScale, _bounceTime))
            .Append(transform.ScaleTo(0f, _showTime - _bounceTime))
            .AppendCallback(() => type.SetActive(false))
            .SetTarget(transform);
    }

    private void ActivateType(SceneObject type)
    {
        var transform = type.Transform;
        transform.KillTweens();
        type.SetActive(true);
        transform.LocalScale = System.Numerics.Vector3.Zero;
        World.Tweens.NewSequence()
            .Append(transform.ScaleTo(GameConstants.BuildingOvershootScale, _showTime - _bounceTime))
            .Append(transform.ScaleTo(1f, _bounceTime))
            .SetTarget(transform);
    }
}

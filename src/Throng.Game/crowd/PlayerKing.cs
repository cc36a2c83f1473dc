using System.Numerics;

/// <summary>
/// The human player's king: it runs while the finger drags further than <c>_minMagnitude</c> and stands
/// otherwise or when the finger is lifted.
/// </summary>
/// <remarks>
/// <see cref="OnDragDirection"/> and <see cref="OnTapUpPoint"/> are the input panel's scaled drag and tap-up
/// handlers; the touch input subscribes them when it is built. The scaled drag grows and shrinks with the
/// window while the crowd's leader measures the raw drag in pixels, so a fixed scaled threshold would have
/// the king run on the spot while the leader stands (or stand while it walks). With <c>_deadZonePixels</c>
/// set, the king turns the drag back into pixels and stands exactly where the leader does.
/// </remarks>
public sealed class PlayerKing : King
{
    internal float _minMagnitude;

    /// <summary>The leader's dead zone in pixels of the raw drag; 0 keeps the scaled threshold.</summary>
    internal float _deadZonePixels;

    /// <summary>A scaled drag vector of this frame.</summary>
    public void OnDragDirection(Vector3 drag)
    {
        bool walks = Walks(drag);
        if (!walks && _isMoving)
            SetMove(false);
        else if (walks && !_isMoving)
            SetMove(true);
    }

    /// <summary>The finger was lifted.</summary>
    public void OnTapUpPoint(Vector3 point) => SetMove(false);

    private bool Walks(Vector3 drag)
    {
        var panel = InputPanel.Instance;
        if (_deadZonePixels <= 0f || panel == null)
            return drag.Length() > _minMagnitude;
        var scale = (AdaptiveScreen.Instance?.Normailize ?? Vector3.One) * panel._sensetivity;
        if (scale.X <= 0f || scale.Y <= 0f)
            return drag.Length() > _minMagnitude;
        return SteeringMath.Walks(new Vector3(drag.X / scale.X, 0f, drag.Z / scale.Y), _deadZonePixels);
    }
}

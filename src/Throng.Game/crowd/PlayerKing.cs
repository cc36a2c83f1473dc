using System.Numerics;

/// <summary>
/// The human player's king: it runs while the finger drags further than <c>_minMagnitude</c> and stands
/// otherwise or when the finger is lifted.
/// </summary>
/// <remarks>
/// <see cref="OnDragDirection"/> and <see cref="OnTapUpPoint"/> are the input panel's scaled drag and tap-up
/// handlers; the touch input subscribes them when it is built.
/// </remarks>
public sealed class PlayerKing : King
{
    internal float _minMagnitude;

    /// <summary>A scaled drag vector of this frame.</summary>
    public void OnDragDirection(Vector3 drag)
    {
        float length = drag.Length();
        if (length <= _minMagnitude && _isMoving)
            SetMove(false);
        else if (length > _minMagnitude && !_isMoving)
            SetMove(true);
    }

    /// <summary>The finger was lifted.</summary>
    public void OnTapUpPoint(Vector3 point) => SetMove(false);
}

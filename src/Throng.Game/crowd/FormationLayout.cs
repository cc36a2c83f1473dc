using System.Numerics;

/// <summary>
/// The slot layout of a crowd's formation: slot 0 on the king, then rings of slots around it, each ring
/// filled from behind the king round to its other side before the next ring begins.
/// </summary>
/// <remarks>
/// Consecutive slots are neighbours on their ring and the last slot of a ring sits next to the first of the
/// next ring, so when a unit dies and the units behind it each move up one slot along the successor chain,
/// every one of them takes a short step.
/// </remarks>
public static class FormationLayout
{
    /// <summary>The local positions of every slot, slot 0 first (at the centre).</summary>
    public static List<Vector3> RingSlots(FormationShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Rings < 1 || shape.SlotSpacing <= 0 || shape.RingSpacing <= 0 || shape.FirstRingRadius <= 0)
            throw new ArgumentException("A formation needs at least one ring and positive radii and spacings.", nameof(shape));
        var slots = new List<Vector3> { Vector3.Zero };
        float lastAngle = 0f;
        for (int ring = 0; ring < shape.Rings; ring++)
        {
            float radius = shape.FirstRingRadius + ring * shape.RingSpacing;
            int count = SlotsOnRing(radius, shape.SlotSpacing);
            float step = MathF.Tau / count;
            // Each ring begins half a slot on from where the ring inside it ended, so the step from one ring
            // to the next is short and the rings interleave.
            float start = ring == 0 ? 0f : lastAngle + step * 0.5f;
            for (int i = 0; i < count; i++)
            {
                // Angle 0 points behind the king (-Z); slots run round towards +X.
                float angle = start + i * step;
                slots.Add(new Vector3(MathF.Sin(angle) * radius, 0f, -MathF.Cos(angle) * radius));
                lastAngle = angle;
            }
        }
        return slots;
    }

    /// <summary>How many slots fit on a ring of <paramref name="radius"/> at <paramref name="spacing"/> apart.</summary>
    public static int SlotsOnRing(float radius, float spacing) => Math.Max(3, (int)MathF.Floor(MathF.Tau * radius / spacing));
}

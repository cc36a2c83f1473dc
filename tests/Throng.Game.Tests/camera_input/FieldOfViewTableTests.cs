/*
 * Checks the rule that picks a camera field of view from the crowd's size. TryAim receives the
 * table, the size, the current aim and the start view; it returns whether a tween should start and
 * gives the aim to use. The caller keeps that aim and passes it in again next time.
 */
using BController;
namespace Throng.Game.Tests.CameraInput;

public sealed class FieldOfViewTableTests
{
    private static readonly SerializableDictionary<int, float> Table = Steps((10, 65f), (20, 70f));

    private const float StartView = 60f;

    [Fact]
    public void Growing_to_twenty_and_shrinking_back_follows_the_steps()
    {
        float aim = StartView;
        var tweens = new List<(int Size, float Target)>();
        // Carries the aim from one size to the next, as TryAim itself is given the current one on
        // each call.
        void Change(int size)
        {
            if (FieldOfViewTable.TryAim(Table, size, aim, StartView, out float target))
            {
                aim = target;
                tweens.Add((size, target));
            }
        }

        for (int size = 1; size <= 20; size++)
            Change(size);
        for (int size = 19; size >= 9; size--)
            Change(size);

        // Sizes below the first step tween to the start view each time, even when already there.
        // Shrinking from 20 keeps 70 through 19 to 11, takes 65 at exactly 10, and returns to 60
        // at 9.
        var expected = new List<(int, float)>();
        for (int size = 1; size <= 9; size++)
            expected.Add((size, StartView));
        expected.Add((10, 65f));
        expected.Add((20, 70f));
        expected.Add((10, 65f));
        expected.Add((9, StartView));
        Assert.Equal(expected, tweens);
    }

    /// <summary>
    /// At 10 the aim is already 65, so nothing starts. Sizes 15 and 25 are not in the table and
    /// keep the current aim, so 25 stays at 65 and does not catch up to 70.
    /// </summary>
    [Theory]
    [InlineData(10, 65f, false, 65f)]
    [InlineData(20, 65f, true, 70f)]
    [InlineData(15, 70f, false, 70f)]
    [InlineData(25, 65f, false, 65f)]
    [InlineData(3, 60f, true, 60f)]
    [InlineData(0, 65f, true, 60f)]
    public void A_size_aims_by_the_table(int size, float currentAim, bool tweens, float target)
    {
        Assert.Equal(tweens, FieldOfViewTable.TryAim(Table, size, currentAim, StartView, out float aim));
        Assert.Equal(target, aim);
    }

    [Fact]
    public void An_empty_table_never_tweens()
    {
        Assert.False(FieldOfViewTable.TryAim(Steps(), 1, StartView, StartView, out _));
    }

    private static SerializableDictionary<int, float> Steps(params (int Size, float View)[] steps)
    {
        var table = new SerializableDictionary<int, float>();
        foreach (var (size, view) in steps)
            table.Add(size, view);
        return table;
    }
}

/*
 * These tests check that a VisibilityGroup answers for the renderers below it: while it is
 * enabled, its one box decides whether they are seen, and their own boxes do not count. Figure
 * builds the common scene, then each test changes the group, a part or the camera, steps the host
 * and compares IsVisible and the recorded notices. The group's box and the parts' boxes are mostly
 * placed on opposite sides of the view's edge, so the result shows which of them was used.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Rendering;

public class VisibilityGroupTests
{
    /// <summary>
    /// Must match the text RecordingRenderer builds: during the notice IsVisible still reads the
    /// old value, and the world is in its Visibility phase.
    /// </summary>
    private const string Visible = "visible (was False, in Visibility)";
    private const string Invisible = "invisible (was True, in Visibility)";

    /// <summary>
    /// A camera at the origin looking along +Z (60 degrees wide), a figure at (0, 0, 10) with a group box
    /// about <paramref name="groupCentre"/> (its own space) and two parts, at <paramref name="firstPart"/> and
    /// at the figure's own origin.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, VisibilityGroup Group, RecordingRenderer First, RecordingRenderer Second) Figure(
        Vector3 groupCentre, Vector3 firstPart)
    {
        var host = new HeadlessHost();
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        var root = host.World.CreateObject("Figure");
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        var group = root.AddComponent<VisibilityGroup>(g =>
        {
            // Relative to the figure at z = 10, so a centre of z = -30 puts the box at world z =
            // -20, behind the camera.
            g.LocalCenter = groupCentre;
            g.LocalExtents = new Vector3(0.5f);
        });
        // The parts sit two levels below the group, so they have to find it past an object that
        // has none.
        var body = host.World.CreateObject("Body", root.Transform);
        var first = host.World.CreateObject("First", body.Transform);
        first.Transform.LocalPosition = firstPart;
        var second = host.World.CreateObject("Second", body.Transform);
        return (host, camera, group, first.AddComponent<RecordingRenderer>(), second.AddComponent<RecordingRenderer>());
    }

    [Theory]
    // The box in view answers for a part far out of view at the camera's right...
    [InlineData(0f, 0f, 0f, 40f, 0f, 0f, true)]
    // ...and the box out of view (behind the camera) for parts whose own boxes are in view.
    [InlineData(0f, 0f, -30f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, -30f, 0f, 1f, 0f, false)]
    public void Every_part_reads_as_seen_exactly_while_the_group_box_is(float groupX, float groupY, float groupZ, float partX, float partY, float partZ, bool seen)
    {
        var (host, _, group, first, second) = Figure(new Vector3(groupX, groupY, groupZ), new Vector3(partX, partY, partZ));

        host.Step(3);

        Assert.Equal((seen, seen), (first.IsVisible, second.IsVisible));
        // Three frames have passed, yet one notice is expected: notices mark a change, not a
        // state.
        Assert.Equal(seen ? [Visible] : [], first.Notices);
        Assert.Equal(seen ? [Visible] : [], second.Notices);

        // Carried out of view and back, every part is told once each way.
        group.Transform.Position = new Vector3(0f, 0f, -40f);
        host.Step(2);
        group.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step(2);
        // When the box began behind the camera, the trip only takes it from z = -20 to -70 and
        // back, so nothing is ever reported.
        string[] expected = seen ? [Visible, Invisible, Visible] : [];
        Assert.Equal(expected, first.Notices);
        Assert.Equal(expected, second.Notices);
    }

    /// <summary>
    /// The ways in which a group stops deciding for its parts.
    /// </summary>
    public enum Silence
    {
        Disabled,
        Destroyed,
    }

    [Theory]
    [InlineData(Silence.Disabled)]
    [InlineData(Silence.Destroyed)]
    public void A_group_that_stops_answering_leaves_each_part_to_its_own_box(Silence how)
    {
        // The box is out of view; the second part's own box is in view, the first part's is not.
        var (host, _, group, first, second) = Figure(new Vector3(0f, 0f, -30f), new Vector3(40f, 0f, 0f));
        host.Step(2);
        // The second part stands in plain view at z = 10, so only the group's box can be hiding
        // it.
        Assert.False(second.IsVisible);

        switch (how)
        {
            case Silence.Disabled: group.Enabled = false; break;
            // This destroys the group component alone; the figure and its parts must live on to be
            // tested by their own boxes.
            default: group.Destroy(); break;
        }
        // Destroyed objects go at the end of a frame, so the second step leaves a whole frame for
        // testing without the group.
        host.Step(2);

        Assert.Equal((false, true), (first.IsVisible, second.IsVisible));
        Assert.Equal([Visible], second.Notices);
    }

    [Fact]
    public void A_group_switched_on_again_answers_again()
    {
        var (host, _, group, first, second) = Figure(new Vector3(0f, 0f, -30f), new Vector3(40f, 0f, 0f));
        // Off before the first frame, so the second part is first seen by its own box and has a
        // notice to take back later.
        group.Enabled = false;
        host.Step(2);
        Assert.True(second.IsVisible);

        group.Enabled = true;
        host.Step(2);

        Assert.Equal((false, false), (first.IsVisible, second.IsVisible));
        // The first part gets no notices at all, because both its own box and the group's are out
        // of view.
        Assert.Equal([Visible, Invisible], second.Notices);
    }

    [Fact]
    public void A_group_nobody_asked_while_the_camera_turned_away_finds_its_answer_afresh()
    {
        var (host, camera, _, first, second) = Figure(Vector3.Zero, Vector3.Zero);
        host.Step(2);
        Assert.True(first.IsVisible);

        // With both parts off, no renderer asks the group while the camera turns, so an answer
        // kept from before would wrongly still say seen.
        first.Enabled = false;
        second.Enabled = false;
        camera.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        host.Step(3);
        first.Enabled = true;
        second.Enabled = true;
        host.Step(2);

        Assert.Equal((false, false), (first.IsVisible, second.IsVisible));
        // The Invisible comes from switching the part off; a stale answer would add a second
        // Visible after it.
        Assert.Equal([Visible, Invisible], first.Notices);
    }

    /// <summary>
    /// The ways in which a part comes under a group whose box is already in view.
    /// </summary>
    public enum Rejoin
    {
        PartSwitchedOnLater,
        PartSwitchedOffAndOn,
        FigureDeactivatedAndBack,
        GroupSwitchedOffAndOn,
    }

    /// <summary>
    /// A leaving notice is expected only where a frame runs while the part is off. The group
    /// switched off and on within one frame causes none, so its single Visible is the one from the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(Rejoin.PartSwitchedOnLater, new[] { Visible })]
    [InlineData(Rejoin.PartSwitchedOffAndOn, new[] { Visible, Invisible, Visible })]
    [InlineData(Rejoin.FigureDeactivatedAndBack, new[] { Visible, Invisible, Visible })]
    [InlineData(Rejoin.GroupSwitchedOffAndOn, new[] { Visible })]
    public void A_part_that_joins_a_group_already_seen_is_told_at_its_first_test(Rejoin how, string[] notices)
    {
        // The box is in view and stays so; the first part's own box would be out of view.
        var (host, _, group, first, _) = Figure(Vector3.Zero, new Vector3(40f, 0f, 0f));
        // Inactive before the first frame, so the group is already seen through the second part
        // when this one joins.
        if (how == Rejoin.PartSwitchedOnLater)
            first.Object.SetActive(false);
        host.Step(2);

        switch (how)
        {
            case Rejoin.PartSwitchedOnLater:
                first.Object.SetActive(true);
                break;
            case Rejoin.PartSwitchedOffAndOn:
                first.Enabled = false;
                // This frame lets the part report that it left; without it, off and on would
                // cancel out.
                host.Step();
                first.Enabled = true;
                break;
            case Rejoin.FigureDeactivatedAndBack:
                group.Object.SetActive(false);
                host.Step();
                group.Object.SetActive(true);
                break;
            default:
                // Off, the part answers for itself (out of view, but within the same frame it is switched on again).
                group.Enabled = false;
                group.Enabled = true;
                break;
        }
        // One step only: the part must be told at its first test, not a frame later.
        host.Step();

        Assert.True(first.IsVisible);
        Assert.Equal(notices, first.Notices);
    }

    [Fact]
    public void Under_a_creeping_camera_a_group_still_learns_that_its_figure_moved()
    {
        var (host, camera, group, first, second) = Figure(Vector3.Zero, Vector3.Zero);
        // The camera moves a little each frame, so a test that runs only because the camera moved
        // must still notice the figure's own move.
        host.World.CreateObject("Creep").AddComponent<Creep>(c => c.Target = camera.Transform);
        host.Step(3);

        group.Transform.Position = new Vector3(0f, 0f, -40f);
        host.Step(2);

        Assert.Equal((false, false), (first.IsVisible, second.IsVisible));
        Assert.Equal([Visible, Invisible], second.Notices);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(90f, 0f, 2f, 1f)]
    [InlineData(30f, 45f, 0.5f, 3f)]
    public void A_group_box_sits_where_its_centre_is_carried_by_the_parents_placement(float yaw, float pitch, float parentScale, float ownScale)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(3f, -1f, 7f);
        parent.Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
        parent.Transform.LocalScale = new Vector3(parentScale);
        var figure = host.World.CreateObject("Figure", parent.Transform);
        figure.Transform.LocalPosition = new Vector3(1f, 2f, -4f);
        figure.Transform.LocalRotation = Rotations.FromEuler(10f, 20f, 30f);
        figure.Transform.LocalScale = new Vector3(ownScale);
        var group = figure.AddComponent<VisibilityGroup>(g =>
        {
            g.LocalCenter = new Vector3(0.5f, 1f, -0.25f);
            g.LocalExtents = new Vector3(1f, 2f, 2f);
        });

        var bounds = group.WorldBounds;

        Assert.True(Vector3.Distance(figure.Transform.TransformPoint(group.LocalCenter), bounds.Center) < 1e-4f);
        // The half-diagonal of (1, 2, 2) is sqrt(1 + 4 + 4) = 3, and the world box uses it on X
        // whatever the rotation. With scales 0.5 and 3 that gives 3 * 0.5 * 3 = 4.5.
        Assert.Equal(3f * parentScale * ownScale, bounds.Extents.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_figure_under_a_still_camera_learns_that_its_box_changed(bool grow)
    {
        // The box starts behind the camera; then it is moved in front of it, or grown until it reaches it.
        var (host, _, group, first, second) = Figure(new Vector3(0f, 0f, -12f), Vector3.Zero);
        host.Step(3);
        Assert.False(first.IsVisible);

        // The box's centre is at world z = 10 - 12 = -2. Extents of 8 stretch it from -10 to 6,
        // into view; a zero centre moves it to z = 10. Nothing else moves, so the change of the
        // box itself must cause a new test.
        if (grow)
            group.LocalExtents = new Vector3(8f);
        else
            group.LocalCenter = Vector3.Zero;
        host.Step(2);

        Assert.Equal((true, true), (first.IsVisible, second.IsVisible));
        Assert.Equal([Visible], first.Notices);
    }
}

/*
 * These tests pin down which element receives a press when several overlap, and who hears the
 * release. Most of them lay a full-screen RecordingPanel under other elements, send clicks through
 * the InterfaceFixture, and read what the panel recorded and how many button clicks ran; the
 * sibling test asks InterfaceSystem for the topmost hit directly. The window is 1080 x 1920
 * throughout, so the scale is 1 and reference units equal screen pixels.
 */
using System.Numerics;
using Throng.Engine.Interface;

namespace Throng.Engine.Tests.Interface;

public class HitOrderTests
{
    [Fact]
    public void Button_over_the_input_panel_takes_the_press_and_the_panel_gets_the_rest()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var panel = fixture.FullScreenPanel();
        // The button is created after the panel, which makes it the later sibling and so the one
        // on top. It covers x from 340 to 740 and y from 225 to 375.
        var button = fixture.Button("Start", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(400f, 150f));
        int clicks = 0;
        button.SetButton(new List<Action> { () => clicks++ }, "");

        fixture.Click(new Vector2(540f, 300f));
        Assert.Equal(1, clicks);
        Assert.Empty(panel.Downs);
        Assert.Empty(panel.Ups);

        // This point lies outside the button, so the panel gets both halves of the click, with the
        // position unchanged.
        fixture.Click(new Vector2(100f, 1500f));
        Assert.Equal([new Vector2(100f, 1500f)], panel.Downs);
        Assert.Equal([new Vector2(100f, 1500f)], panel.Ups);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Panel_press_dragged_onto_a_button_is_released_to_the_panel()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var panel = fixture.FullScreenPanel();
        var button = fixture.Button("Start", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(400f, 150f));
        int clicks = 0;
        button.SetButton(new List<Action> { () => clicks++ }, "");

        // The press at y = 900 is above the button and belongs to the panel. The release then goes
        // to whoever took the press, not to what lies under the pointer, so a drag ending on the
        // button neither clicks it nor leaves it pressed.
        fixture.Press(new Vector2(540f, 900f));
        fixture.Release(new Vector2(540f, 300f));

        Assert.Single(panel.Downs);
        Assert.Equal([new Vector2(540f, 300f)], panel.Ups);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Hidden_button_and_plain_labels_let_the_press_through_to_the_panel()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var panel = fixture.FullScreenPanel();
        var button = fixture.Button("Hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        button.Object.SetActive(false);
        var text = fixture.Element("Counter", new Vector2(0.5f), new Vector2(0f, 600f), new Vector2(400f, 100f));
        // The element carries a label but no image, and a label alone does not stop a press.
        text.Object.AddComponent<Label>(l => l.Text = "100");

        // The first click hits the centre, where the inactive button lies; the second hits the
        // label at 960 + 600 = 1560. Two recorded presses mean neither was in the way.
        fixture.Click(new Vector2(540f, 960f));
        fixture.Click(new Vector2(540f, 1560f));

        Assert.Equal(2, panel.Downs.Count);
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var under = fixture.Element("Under", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        under.Object.AddComponent<Image>();
        var over = fixture.Element("Over", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        over.Object.AddComponent<Image>();
        var child = fixture.Element("Child", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f), under.Transform);
        child.Object.AddComponent<Image>();
        var system = InterfaceSystem.Of(fixture.World);

        // Over is the later sibling, so it beats Under together with everything inside Under. The
        // child is nested deeper, but depth does not lift it above its parent's later sibling.
        Assert.Equal("Over", system.Raycast(new Vector2(540f, 960f))?.Object.Name);

        // Moving Over to index 0 puts Under's whole subtree on top. The child spans x from 490 to
        // 590, so it wins at 540, while at 690 only Under and Over remain and Under wins.
        over.Transform.SetSiblingIndex(0);
        Assert.Equal("Child", system.Raycast(new Vector2(540f, 960f))?.Object.Name);
        Assert.Equal("Under", system.Raycast(new Vector2(540f + 150f, 960f))?.Object.Name);
    }

    [Fact]
    public void Higher_canvas_order_wins_and_a_press_on_a_blocker_reaches_no_one_below()
    {
        var fixture = new InterfaceFixture(1080, 1920);
        var panel = fixture.FullScreenPanel();
        // The canvas order is compared before anything inside the canvases, so 5 puts the whole
        // popup above the fixture's canvas.
        var popup = fixture.World.CreateObject("Popup").AddComponent<Canvas>(c => c.SortOrder = 5);
        var blocker = fixture.World.CreateObject("Blocker", popup.Transform);
        blocker.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });
        // The blocker has an image but no pointer handler. It still uses up the press, which is
        // not passed on to the next element below.
        blocker.AddComponent<Image>(i => i.Color = new Vector4(0f, 0f, 0f, 0.5f));

        fixture.Click(new Vector2(540f, 960f));
        Assert.Empty(panel.Downs);

        // With the popup sorted below the fixture's canvas, the same click reaches the panel
        // first. The new order has to take effect without rebuilding either canvas.
        popup.SortOrder = -1;
        fixture.Click(new Vector2(540f, 960f));
        Assert.Single(panel.Downs);
    }
}

/*
 * Pins down the rules of the behaviour graph: how connections move activity between nodes, how
 * conditions read parameters, and how the parameter table names and finds its entries. Most tests
 * build nodes, connections and parameters on a GraphFixture, call Start to bind them and run the
 * first frame, then write a parameter and look at which nodes are active. A pass is either run
 * directly through the controller's UpdateState or left to the frame that Host.Step runs. Tests of
 * the table and of conditions alone need no controller.
 */
using BController;
using BController.BaseBehaviours;

namespace Throng.Game.Tests.Bots.Graph;

public sealed class BehaviourGraphTests
{
    [Fact]
    public void A_connection_with_default_flags_and_no_conditions_moves_activity_from_the_enter_node_to_its_target()
    {
        using var graph = new GraphFixture();
        var enter = graph.Node<EnterBehaviour>("Enter");
        var target = graph.Node<ProbeBehaviour>("Target");
        var connection = GraphFixture.Connect(enter, target);

        graph.Start();

        // These four flags are the defaults that the other tests lean on or switch off one by one.
        // DeactivateOnExit is what turns Enter off here.
        Assert.True(connection.DeactivateOnExit && connection.StopCheck && connection.ActivateNext && connection.MoveIfBehaviourEqualsActivation);
        Assert.False(enter.IsActive);
        Assert.True(target.IsActive);
        // The order matters: the activation hook runs before the enter hook.
        Assert.Equal(["activate", "enter"], target.Journal);
        Assert.Equal("Enter", enter.BehaviorName);
    }

    /// <summary>A node that only counts its updates, fixed updates and passes, so that it allocates nothing itself.</summary>
    private sealed class CountingBehaviour : BaseBehaviour
    {
        /// <summary>
        /// Plain counters, because a journal such as ProbeBehaviour's grows a list and would show
        /// up in the allocation measurement.
        /// </summary>
        public int Updates;
        public int FixedUpdates;
        public int Passes;

        public override void ControllerUpdate() => Updates++;
        public override void ControllerFixedUpdate() => FixedUpdates++;

        public override void UpdateState()
        {
            // Counted before the base call, which may fire a connection and deactivate this node.
            // Calls that arrive while the node is inactive are left out.
            if (IsActive)
                Passes++;
            base.UpdateState();
        }
    }

    [Fact]
    public void A_node_switched_on_and_off_again_and_again_allocates_nothing_and_runs_its_updates_and_its_check_each_time()
    {
        using var graph = new GraphFixture();
        var node = graph.Object.AddComponent<CountingBehaviour>(n =>
        {
            n.BehaviorName = "Counting";
            // The frame and fixed-frame hooks are opt-in; both flags are set so that the loop
            // below can see both counters move.
            n._update = true;
            n._fixedUpdate = true;
        });
        // The node was not made through the fixture's Node method, so it has to be listed by hand
        // before Start copies the list to the controller.
        graph.Nodes.Add(node);
        graph.Start();
        // One unmeasured on-and-off cycle first, so that one-time costs such as compiling the
        // methods fall outside the measured windows.
        node.Activate();
        graph.Game.Host.Step(3);
        node.Deactivate();
        graph.Game.Host.Step();

        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            int updates = node.Updates, fixedUpdates = node.FixedUpdates, passes = node.Passes;
            // Nothing but the cycle itself sits between the two readings. The assertions come
            // after the second one, so their own allocations do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            node.Activate();
            graph.Game.Host.Step(3);
            node.Deactivate();
            graph.Game.Host.Step();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(node.Updates - updates >= 2, "the node's update did not run while it was on");
            Assert.True(node.FixedUpdates > fixedUpdates, "the node's fixed update did not run while it was on");
            // One activation brings exactly one pass, although three frames go by while the node
            // is on.
            Assert.Equal(passes + 1, node.Passes);
        }

        // Two clean windows of three are enough, so a single stray allocation does not fail the
        // test, while a cost paid on each cycle does.
        Assert.True(windows.Count(b => b == 0) >= 2, $"bytes allocated per window: {string.Join(", ", windows)}");
    }

    /// <summary>
    /// The target is entered once by hand. With the flag on, the connection enters it again, giving
    /// 2 enters and 1 event; with it off, the connection leaves the active target alone, giving 1
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 1)]
    public void A_connection_into_an_active_target_fires_again_only_while_it_may_move_on_equal_activation(bool moveIfEqual, int enters, int events)
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var target = graph.Node<ProbeBehaviour>("Target");
        int raised = 0;
        var flag = graph.Parameters.Add(ParametrType.Bool);
        var connection = GraphFixture.Connect(any, target, [() => raised++]);
        connection.MoveIfBehaviourEqualsActivation = moveIfEqual;
        connection.Add(flag).TargetBool = true;
        var controller = graph.Start();
        target.Activate();
        // Start and the manual activation are only setup, so the count is cleared to cover just
        // the pass below.
        raised = 0;

        flag.SetBoolValue(true);
        controller.UpdateState();

        Assert.Equal(enters, target.Enters);
        Assert.Equal(events, raised);
        // Any State stays active although the connection that fired still has DeactivateOnExit
        // set, so it can go on watching its other connections.
        Assert.True(any.IsActive);
    }

    /// <summary>
    /// Both connections are unconditional and are tried in the order they were added. With
    /// StopCheck the scan ends after the first one fires; without it the second fires in the same
    /// scan.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "first" })]
    [InlineData(false, new[] { "first", "second" })]
    public void Of_two_connections_that_hold_the_first_ends_the_scan_only_with_stop_check(bool stopCheck, string[] fired)
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var first = graph.Node<ProbeBehaviour>("First");
        var second = graph.Node<ProbeBehaviour>("Second");
        var order = new List<string>();
        var a = GraphFixture.Connect(any, first, [() => order.Add("first")]);
        a.StopCheck = stopCheck;
        a.DeactivateOnExit = false;
        GraphFixture.Connect(any, second, [() => order.Add("second")]);

        graph.Start();

        Assert.Equal(fired, order);
        Assert.Equal(!stopCheck, second.IsActive);
    }

    [Theory]
    [InlineData(ParametrType.String, ConditionEquals.Equals, true)]
    [InlineData(ParametrType.String, ConditionEquals.NotEquals, false)]
    [InlineData(ParametrType.String, ConditionEquals.Greater, false)]
    [InlineData(ParametrType.String, ConditionEquals.Less, false)]
    [InlineData(ParametrType.Bool, ConditionEquals.Equals, true)]
    [InlineData(ParametrType.Bool, ConditionEquals.NotEquals, false)]
    [InlineData(ParametrType.Bool, ConditionEquals.Greater, false)]
    [InlineData(ParametrType.Bool, ConditionEquals.Less, false)]
    [InlineData(ParametrType.Int, ConditionEquals.Greater, true)]
    [InlineData(ParametrType.Int, ConditionEquals.Less, false)]
    [InlineData(ParametrType.Float, ConditionEquals.Greater, true)]
    [InlineData(ParametrType.Float, ConditionEquals.NotEquals, true)]
    public void A_condition_compares_by_its_parameters_type_and_greater_or_less_never_hold_for_texts_and_flags(ParametrType type, ConditionEquals compare, bool holds)
    {
        var parameter = new BehaviourControllerParameter { Name = "P", ParametrType = type };
        // Texts and flags equal their comparand; numbers lie above it.
        parameter.SetStringValue("go");
        parameter.SetBoolValue(true);
        parameter.SetIntValue(3);
        parameter.SetFloatValue(0.5f);
        var condition = new Condition(parameter)
        {
            TargetString = "go",
            TargetBool = true,
            TargetInt = 2,
            TargetFloat = 0.25f,
            ConditionEquals = compare,
        };

        Assert.Equal(holds, condition.Check());
    }

    [Fact]
    public void A_new_condition_on_a_text_compares_with_the_text_String_by_equality()
    {
        var table = new BehaviourControllerParameters();
        // The end nodes can be null here, since adding a condition and checking it use only the
        // parameter.
        var connection = new BehaviourConnection(null!, null!, 0, null);

        var condition = connection.Add(table.Add(ParametrType.String));

        Assert.Equal("String", condition.TargetString);
        Assert.Equal(ConditionEquals.Equals, condition.ConditionEquals);
        // The parameter is still unwritten, so its value does not equal the default comparand and
        // the condition fails.
        Assert.False(condition.Check());
    }

    [Fact]
    public void Entering_an_exit_node_runs_its_enter_hook_and_leaves_it_inactive()
    {
        using var graph = new GraphFixture();
        var enter = graph.Node<EnterBehaviour>("Enter");
        var exit = graph.Node<ExitBehaviour>("Exit");
        bool raised = false;
        // The event on the connection proves that the move took place; the inactive exit node
        // alone would look the same if it had never been reached.
        GraphFixture.Connect(enter, exit, [() => raised = true]);

        graph.Start();
        graph.Game.Host.Step(2);

        Assert.True(raised);
        Assert.False(exit.IsActive);
        Assert.False(enter.IsActive);
    }

    [Fact]
    public void Three_typed_writes_in_one_frame_cause_one_pass_at_its_end()
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var probe = graph.Node<ProbeBehaviour>("Probe");
        var a = graph.Parameters.Add(ParametrType.Bool);
        var b = graph.Parameters.Add(ParametrType.Bool);
        int passes = 0;
        // This event stands in for a pass counter. The connection may move into an already active
        // target by default, so once its condition holds, each further pass would raise the event
        // again.
        var connection = GraphFixture.Connect(any, probe, [() => passes++]);
        connection.DeactivateOnExit = false;
        connection.Add(a).TargetBool = true;
        var controller = graph.Start();
        Assert.Equal(0, passes);

        controller.SetBool(a.Name, true);
        // No condition reads this second flag. It is written to show that writes to different
        // parameters share one pass, too.
        controller.SetBool(b.Name, true);
        controller.SetBool(a.Name, true);
        Assert.Equal(0, passes);
        graph.Game.Host.Step();
        Assert.Equal(1, passes);
        // The condition still holds during these frames, so an unchanged count shows that frames
        // without a write run no pass.
        graph.Game.Host.Step(3);
        Assert.Equal(1, passes);
    }

    [Fact]
    public void Typed_access_names_the_parameter_when_it_is_missing_or_of_another_type_and_changes_nothing()
    {
        using var graph = new GraphFixture();
        graph.Node<EnterBehaviour>("Enter");
        var flag = graph.Parameters.Add(ParametrType.Bool);
        var count = graph.Parameters.Add(ParametrType.Int);
        var controller = graph.Start();

        // The typed accessors throw instead of creating or converting a parameter. The messages
        // give the names Bool and Int, which the table took from the parameter types.
        Assert.Equal("Parameter Nope not found.", Assert.Throws<InvalidOperationException>(() => controller.SetBool("Nope", true)).Message);
        Assert.Equal("Parameter Bool is not int.", Assert.Throws<InvalidOperationException>(() => controller.SetInt(flag.Name, 3)).Message);
        Assert.Equal("Parameter Int is not float.", Assert.Throws<InvalidOperationException>(() => controller.GetFloat(count.Name)).Message);
        Assert.Equal("Parameter Int is not string.", Assert.Throws<InvalidOperationException>(() => controller.SetString(count.Name, "x")).Message);
        // The rejected writes left the values at their defaults; a write of the right type then
        // goes through.
        Assert.Equal(0, controller.GetInt(count.Name));
        controller.SetInt(count.Name, 7);
        Assert.Equal(7, controller.GetInt(count.Name));
        Assert.False(controller.GetBool(flag.Name));
    }

    [Fact]
    public void Adding_parameters_of_one_type_names_them_Bool_then_Bool_0_then_Bool_1_in_the_order_walked()
    {
        var table = new BehaviourControllerParameters();

        table.Add(ParametrType.Bool);
        table.Add(ParametrType.Float);
        table.Add(ParametrType.Bool);
        table.Add(ParametrType.Bool);

        var walked = new List<string>();
        foreach (var pair in table)
        {
            Assert.Equal(pair.Key, pair.Value.Name);
            walked.Add(pair.Key);
        }
        // The first of a type takes the bare type name, and later ones get a number from 0 up. The
        // walk follows the order of adding, so Float keeps its place between the flags.
        Assert.Equal(["Bool", "Float", "Bool 0", "Bool 1"], walked);
        Assert.Equal("Bool", table.GetParameter().Name);
        // The two lookups differ on a missing name: GetParametr returns null, while the indexer
        // throws.
        Assert.Null(table.GetParametr("Int"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table["Int"]);
    }

    [Fact]
    public void Renaming_keeps_the_entry_in_place_and_a_taken_name_only_warns()
    {
        // The table needs no game; this one is here to capture the log that the warning is written
        // to.
        using var game = new TestGame();
        var table = new BehaviourControllerParameters();
        var first = table.Add(ParametrType.Bool);
        var second = table.Add(ParametrType.Int);

        first.SetName("Ready", table);
        // The name is taken by the first parameter, so this call logs a warning and leaves both
        // the name and the table key at Int.
        second.SetName("Ready", table);

        Assert.Equal(["Ready", "Int"], table.Parameters.Keys);
        Assert.Equal("Ready", first.Name);
        Assert.Equal("Int", second.Name);
        Assert.Contains(game.Log.Entries, e => e.Message == "Parameters (2) alredy contains parameter with name Ready");
        // Removal after a rename works because the key was moved along with the name; a stale key
        // would leave the entry behind.
        table.RemoveParameter(first);
        Assert.Equal(["Int"], table.Parameters.Keys);
    }

    [Fact]
    public void Binding_hands_every_condition_the_one_parameter_of_the_table_so_a_write_there_reaches_them_all()
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var target = graph.Node<ProbeBehaviour>("Target");
        var flag = graph.Parameters.Add(ParametrType.Bool);
        // A separate object with the same name as the table's flag. Start must swap it for the
        // table's own by name, or the write to flag below would not reach the condition.
        var copy = new BehaviourControllerParameter { Name = flag.Name, ParametrType = ParametrType.Bool };
        var connection = GraphFixture.Connect(any, target);
        connection.DeactivateOnExit = false;
        connection.Add(copy).TargetBool = true;
        var controller = graph.Start();
        Assert.False(target.IsActive);

        flag.SetBoolValue(true);
        controller.UpdateState();

        Assert.Same(flag, connection.Conditions[0].Parameter);
        Assert.True(target.IsActive);
    }

    /// <summary>
    /// One call to UpdateState carries activity from Any State through Middle to Last. The nodes
    /// are listed in that order, so Middle is already active when its turn comes and is evaluated
    /// once, then switched off by its own connection.
    /// </summary>
    [Fact]
    public void A_node_active_before_the_pass_reaches_it_is_evaluated_in_the_same_pass_and_a_deactivated_one_is_skipped()
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var middle = graph.Node<ProbeBehaviour>("Middle");
        var last = graph.Node<ProbeBehaviour>("Last");
        var flag = graph.Parameters.Add(ParametrType.Bool);
        var toMiddle = GraphFixture.Connect(any, middle);
        toMiddle.DeactivateOnExit = false;
        toMiddle.MoveIfBehaviourEqualsActivation = false;
        toMiddle.Add(flag).TargetBool = true;
        GraphFixture.Connect(middle, last);
        var controller = graph.Start();

        flag.SetBoolValue(true);
        controller.UpdateState();

        Assert.False(middle.IsActive);
        Assert.True(last.IsActive);
        Assert.Equal(1, middle.Passes);
    }

    [Fact]
    public void An_active_node_runs_its_frame_hook_at_the_end_of_every_frame_until_deactivated()
    {
        using var graph = new GraphFixture();
        var enter = graph.Node<EnterBehaviour>("Enter");
        var walker = graph.Node<ProbeBehaviour>("Walker", update: true);
        GraphFixture.Connect(enter, walker);
        graph.Start();
        graph.Game.Host.Step(3);
        int updates = walker.Journal.Count(e => e == "update");
        // Three frames are stepped here, and the frame inside Start may add one more update, hence
        // 3 or 4.
        Assert.InRange(updates, 3, 4);

        walker.Deactivate();
        graph.Game.Host.Step(3);

        Assert.Equal(updates, walker.Journal.Count(e => e == "update"));
        Assert.Equal("exit", walker.Journal[^1]);
    }

    [Fact]
    public void A_connection_added_to_an_active_node_is_tried_at_once()
    {
        using var graph = new GraphFixture();
        var any = graph.Node<AnyStateBehaviour>("Any State");
        var target = graph.Node<ProbeBehaviour>("Target");
        graph.Start();
        Assert.False(target.IsActive);

        // Unlike the connections made before Start, this one joins a running graph. The target is
        // active with no write and no frame in between.
        any.AddConnection(new BehaviourConnection(target, any, 0, null));

        Assert.True(target.IsActive);
        Assert.True(any.IsActive);
    }

    [Fact]
    public void Connections_with_an_identifier_are_the_same_by_it_and_removal_takes_the_first_equal_one()
    {
        using var graph = new GraphFixture();
        var a = graph.Node<ProbeBehaviour>("A");
        var b = graph.Node<ProbeBehaviour>("B");
        var flag = graph.Parameters.Add(ParametrType.Bool);
        // Two connections with the same ends, told apart only by their identifiers.
        var first = GraphFixture.Connect(a, b);
        first.InstanceID = IDManager.GetUniqueInstanceID();
        var second = GraphFixture.Connect(a, b);
        second.InstanceID = IDManager.GetUniqueInstanceID();
        var plain = new BehaviourConnection(b, a, 5, null);
        var plainTwin = new BehaviourConnection(b, a, 5, null);
        var plainOther = new BehaviourConnection(b, a, 5, null);
        plainOther.Add(flag);

        Assert.Equal("00000", first.InstanceID);
        Assert.NotEqual(first, second);
        // Without identifiers equality falls back to content: the twins match, and one extra
        // condition makes the third differ.
        Assert.Equal(plain, plainTwin);
        Assert.NotEqual(plain, plainOther);

        // Removal looks for an equal connection, so if the ends alone decided, the first one would
        // be taken instead of this one.
        second.Remove();

        Assert.Equal([first], a.Connections.Connections);
    }
}

/*
 * Exercises the object pool in a small test world: start-up copies, growth, return order, spares
 * made ahead, template checks, and the manager that finds a pool by kind. Most tests go through
 * `MakePool`, which builds a pool and steps the world once so that its start-up has run before
 * elements are taken. The order of elements is the main rule: returns join at the front, takes
 * leave from the back, and spares or new copies serve only when nothing is idle.
 */
using Pools;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Runtime;

public class PoolTests
{
    private static readonly Template Element = new("Element", root => root.AddComponent<PooledObject>());

    private static Pool MakePool(TestGame game, int size, Template? template = null, string name = "Test Pool")
    {
        // Idle copies are parented under the trash collector's transform, so it is created before
        // the pool starts.
        game.World.CreateObject("Trash").AddComponent<TrashCollector>();
        var pool = game.World.CreateObject(name).AddComponent<Pool>(p =>
        {
            p._element = template ?? Element;
            p._startPoolSize = size;
        });
        // Runs the pool's start-up, so callers receive a pool that already holds its `size` idle
        // copies.
        game.Host.Step();
        return pool;
    }

    [Fact]
    public void Start_up_copies_are_handed_out_last_created_first_then_the_pool_grows_one_copy_at_a_time()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 3);
        var created = pool.IdleElements.ToArray();
        Assert.All(created, e => Assert.False(((Component)e).Object.ActiveSelf));
        Assert.All(created, e => Assert.Same(TrashCollector.Instance!.Transform, ((Component)e).Transform.Parent));

        // Five takes from three idle copies: the first three empty the list from its back, and the
        // fourth and fifth each have to make a copy.
        var handedOut = Enumerable.Range(0, 5).Select(_ => pool.GetElement()).ToArray();

        Assert.Equal([created[2], created[1], created[0]], handedOut.Take(3));
        Assert.DoesNotContain(handedOut[3], created);
        Assert.NotSame(handedOut[3], handedOut[4]);
        Assert.Equal(0, pool.ElementsCount);
        Assert.All(handedOut, e => Assert.True(((Component)e).Object.ActiveSelf));
    }

    [Fact]
    public void Returned_elements_come_out_again_in_the_order_they_were_returned_after_the_idle_start_up_copies()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 1);
        var a = pool.GetElement();
        var b = pool.GetElement();
        var c = pool.GetElement();

        a.BackToPool();
        b.BackToPool();
        var first = pool.GetElement();
        // With a and b returned the idle list is [b, a], and the take removes a from the back.
        // Returning c at the front gives [c, b], so the next two takes yield b and then c.
        c.BackToPool();
        var rest = new[] { pool.GetElement(), pool.GetElement() };

        Assert.Same(a, first);
        Assert.Equal([b, c], rest);
        Assert.False(((Component)a).Object.ActiveSelf && pool.IdleElements.Contains(a));
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(5, 23)]
    [InlineData(20, 37)]
    public void Long_runs_of_takes_and_returns_follow_the_front_and_back_order(int startSize, int seed)
    {
        using var game = new TestGame();
        var pool = MakePool(game, startSize);
        // The reference: returns go to the front of a list, takes come from its back.
        var model = pool.IdleElements.ToList();
        var out_ = new List<IPoolElement>();
        // A fixed seed per case repeats the same sequence of takes and returns on each run, so a
        // failure can be reproduced.
        var random = new Random(seed);

        for (int step = 0; step < 400; step++)
        {
            // `&&` binds tighter than `||`: a take is forced when nothing is out, and a return
            // when 60 are out. In between, two draws of three are takes, so the idle list often
            // runs dry and growth is exercised as well.
            if (out_.Count == 0 || random.Next(3) > 0 && out_.Count < 60)
            {
                var taken = pool.GetElement();
                if (model.Count > 0)
                {
                    Assert.Same(model[^1], taken);
                    model.RemoveAt(model.Count - 1);
                }
                else
                {
                    // With nothing idle the pool has to make a copy; getting one that is still out
                    // would give two users the same object.
                    Assert.DoesNotContain(taken, out_);
                }
                out_.Add(taken);
            }
            else
            {
                var back = out_[random.Next(out_.Count)];
                out_.Remove(back);
                back.BackToPool();
                // Index 0 is the front, the end furthest from the takes, so a returned element
                // waits behind those already idle.
                model.Insert(0, back);
            }
            Assert.Equal(model.Count, pool.ElementsCount);
        }
        // The counts matched at each step; this also compares the order of what is left.
        Assert.Equal(model, pool.IdleElements);
    }

    [Fact]
    public void Handing_back_an_idle_element_is_an_error_and_leaves_the_pool_as_it_was()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 2, name: "Coins Pool");
        var idle = pool.IdleElements[0];

        // Calls the pool directly with an element it already holds. Were it accepted, the same
        // object would be listed twice and could be handed to two takers.
        var error = Assert.Throws<InvalidOperationException>(() => pool.AddElement(idle));

        Assert.Equal("Element alredy contains in Pool Coins Pool", error.Message);
        Assert.Equal(2, pool.ElementsCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_template_without_a_pool_element_fails_at_start_up_with_its_name_whatever_the_start_size(int size)
    {
        using var game = new TestGame();
        var bare = new Template("Bare Coin", _ => { });

        // With size 0 no start-up copy is needed, yet the bad template must still be reported here
        // and not at the first take. The pool therefore has to try the template whatever its start
        // size.
        var error = Assert.Throws<InvalidOperationException>(() => MakePool(game, size, bare));

        Assert.Equal("Bare Coin doesn't contains IPoolElement inteface", error.Message);
    }

    /// <summary>
    /// Pooled copies with a trigger collider, so that the order in which the physics reports them
    /// can be observed.
    /// </summary>
    private static readonly Template Touching = new("Touching", root =>
    {
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.5f;
        });
        root.AddComponent<PooledObject>();
    });

    /// <summary>Lists, in the order told, the objects that begin touching its trigger.</summary>
    private sealed class ContactRecorder : Component, IContactHandler
    {
        public List<string> Begun { get; } = [];

        public void OnContactBegin(Collider self, Collider other) => Begun.Add(other.Object.Name);

        public void OnContactEnd(Collider self, Collider other)
        {
        }
    }

    /// <summary>
    /// Takes five copies from a pool of one (with spares made ahead or not), with another collider entering the
    /// world between the start and the takes, and returns the order in which a trigger under all of them is told
    /// they began touching it, and how many copies the takes made.
    /// </summary>
    private static (List<string> Begun, int Made) TakeFiveOverAReceiver(int reserve)
    {
        using var game = new TestGame();
        var receiver = game.World.CreateObject("Receiver");
        receiver.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 2f;
        });
        var recorder = receiver.AddComponent<ContactRecorder>();
        var pool = MakePool(game, 1, Touching);
        // Done before the count below, so spares are not counted as copies made by the takes.
        pool.Reserve(reserve);
        // Idle and spare copies are inactive; leaving them out would make each activation look
        // like a new copy.
        int before = game.World.FindObjectsOfType<PooledObject>(includeInactive: true).Count;
        // Enters after the spares were made but before they are taken. If a spare kept the place
        // of its creation, it would be reported before "Late" instead of after it.
        var late = game.World.CreateObject("Late");
        late.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.5f;
        });

        // `ToArray` forces the five takes to happen now, in order, before names are given and
        // copies counted.
        var taken = Enumerable.Range(0, 5).Select(_ => (PooledObject)pool.GetElement()).ToArray();
        for (int i = 0; i < taken.Length; i++)
            taken[i].Object.Name = "Taken " + i;
        int made = game.World.FindObjectsOfType<PooledObject>(includeInactive: true).Count - before;
        // Contacts are told in this step, and the recorder reads names at that moment, so the
        // renaming has to come first.
        game.Host.Step();
        return (recorder.Begun, made);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void Spares_made_ahead_make_no_copy_in_play_and_are_told_their_contacts_as_if_made_when_taken(int reserve)
    {
        var grown = TakeFiveOverAReceiver(0);
        var spared = TakeFiveOverAReceiver(reserve);

        // Without spares the four copies past the start-up one are made at the takes, after "Late".
        Assert.Equal(4, grown.Made);
        Assert.Equal(["Taken 0", "Late", "Taken 1", "Taken 2", "Taken 3", "Taken 4"], grown.Begun);
        // The reserve is a total that includes the start-up copy: `Reserve(3)` on a pool of one
        // adds two spares, so five takes still make 5 - 3 = 2 copies. With 5 or 9 none is made.
        Assert.Equal(Math.Max(0, 5 - reserve), spared.Made);
        Assert.Equal(grown.Begun, spared.Begun);
    }

    [Fact]
    public void A_spare_is_handed_out_only_when_no_idle_or_returned_copy_is_left()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 2);
        var startUp = pool.IdleElements.ToArray();
        pool.Reserve(4);
        // Two spares now exist beside the two start-up copies, but the count covers only the idle
        // ones.
        Assert.Equal(2, pool.ElementsCount);

        var a = pool.GetElement();
        var b = pool.GetElement();
        a.BackToPool();
        // The returned copy is preferred to a spare. The take after it finds nothing idle and so
        // brings out the first spare.
        var again = pool.GetElement();
        var spare = pool.GetElement();

        Assert.Equal([startUp[1], startUp[0], startUp[1]], new[] { a, b, again });
        Assert.DoesNotContain(spare, startUp);
        Assert.True(((Component)spare).Object.ActiveSelf);
    }

    [Fact]
    public void A_pool_of_start_size_0_with_a_good_template_starts_empty_and_makes_its_first_copy_on_the_first_take()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 0);
        game.Host.Step();

        // The template was checked with a copy that is gone again: the pool holds nothing yet.
        Assert.Equal(0, pool.ElementsCount);
        Assert.Null(game.World.FindObject("Element"));
        var first = pool.GetElement();
        Assert.True(((Component)first).Object.ActiveSelf);
    }

    [Fact]
    public void A_template_replaced_later_shapes_only_the_copies_made_after()
    {
        using var game = new TestGame();
        var pool = MakePool(game, 1);
        var other = new Template("Other", root => root.AddComponent<PooledObject>());

        // The start-up copy already exists, so the next take still gives an "Element"; the one
        // after has to grow the pool and uses the new template.
        pool.SetPoolElement(other);
        var old = pool.GetElement();
        var grown = pool.GetElement();

        Assert.Equal("Element", ((Component)old).Object.Name);
        Assert.Equal("Other", ((Component)grown).Object.Name);
    }

    [Fact]
    public void The_money_pool_publishes_itself_when_it_starts()
    {
        using var game = new TestGame();
        var pool = game.World.CreateObject("Money").AddComponent<UIMoneyPool>(p =>
        {
            p._element = Element;
            p._startPoolSize = 2;
        });
        // The instance is static, so this also requires that no pool from an earlier test is still
        // registered.
        Assert.Null(UIMoneyPool.Instance);

        game.Host.Step();

        Assert.Same(pool, UIMoneyPool.Instance);
        Assert.Equal(2, pool.ElementsCount);
    }

    /// <summary>
    /// Each name has to match the one `BuildManager` gives the pool in that kind's field; a swapped
    /// pair in the manager's lookup then shows as a wrong name.
    /// </summary>
    public static TheoryData<PoolType, string> Kinds => new()
    {
        { PoolType.Coin, "coins" },
        { PoolType.Unit, "units" },
        { PoolType.AdditionalUnit, "additional" },
        { PoolType.CoinsAdded, "coins added" },
        { PoolType.PointsAdded, "points added" },
        { PoolType.Drop, "drops" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_gets_its_own_pool(PoolType kind, string poolName)
    {
        using var game = new TestGame();
        BuildManager(game);

        // No step was taken: the manager has to answer as soon as it is created.
        Assert.Equal(poolName, PoolManager.GetPool(kind).Object.Name);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_kind_outside_the_table_is_refused(int kind)
    {
        using var game = new TestGame();
        BuildManager(game);

        // The cast lets any integer through, so the refusal has to come from `GetPool` itself, as
        // an exception and not as a null pool.
        var error = Assert.Throws<ArgumentException>(() => PoolManager.GetPool((PoolType)kind));
        Assert.Equal("No pool by pool type", error.Message);
    }

    private static void BuildManager(TestGame game)
    {
        // These pools are never stepped, and only their object names matter here.
        Pool Make(string name) => game.World.CreateObject(name).AddComponent<Pool>(p => p._element = Element);
        var coins = Make("coins");
        var units = Make("units");
        var additional = Make("additional");
        var coinsAdded = Make("coins added");
        var pointsAdded = Make("points added");
        var drops = Make("drops");
        game.World.CreateObject("Pool Manager").AddComponent<PoolManager>(m =>
        {
            m._coinsPool = coins;
            m._unitsPool = units;
            m._additionalUnitsPool = additional;
            m._coinsAddedPool = coinsAdded;
            m._pointsAddedPool = pointsAdded;
            m._dropsPool = drops;
        });
    }
}

/*
 * Checks how the object pools hand out, take back and create items, from the plain ObjectPool up
 * to a pool component living on a scene object. The plain pool is tested with numbered objects,
 * the component and engine pools with Marker behaviours or scene objects copied from a detached
 * template. Plug-ins and the controlActivation switch decide what happens to an item's active
 * state on each trip. The headless host is created before each test and disposed after it, because
 * scene objects need a running engine.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.Collections;
using Norv.Framework.Collections.Plugins;

namespace Framework.Tests.Collections;

public class ObjectPoolTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Counted
    {
        /// <summary>
        /// The counter is shared by the tests of this class and goes up before each number is
        /// assigned, so a later item has a higher number. Compare numbers with each other; do not
        /// expect fixed values.
        /// </summary>
        static int s_Made;
        public readonly int Number = ++s_Made;
    }

    public class Marker : Behaviour { }

    /// <summary>A pool of markers copied from a detached template named "Bullet".</summary>
    static Marker MakeTemplate()
    {
        // The pool component test expects this name on the objects it receives, so renaming the
        // template breaks that test.
        var template = SceneObject.CreateDetached("Bullet");
        return template.AddComponent<Marker>();
    }

    [Fact]
    public void A_filled_pool_hands_out_the_last_made_first_and_makes_a_new_one_when_empty()
    {
        var pool = new ObjectPool<Counted>(3);
        // If the fill makes numbers 1, 2 and 3, the pool gives them back as 3, 2, 1. The next
        // request finds Count at 0 and makes number 4, which is higher than the first one taken.
        pool.FillPool(3);
        var first = pool.GetObject();
        var second = pool.GetObject();
        var third = pool.GetObject();
        Assert.True(first.Number > second.Number && second.Number > third.Number);
        Assert.Equal(0, pool.Count);
        var fourth = pool.GetObject();
        Assert.True(fourth.Number > first.Number);
    }

    [Fact]
    public void Items_given_at_construction_come_out_last_first_and_an_item_given_back_twice_is_spare_twice()
    {
        var a = new Counted();
        var b = new Counted();
        var pool = new ObjectPool<Counted>(new[] { a, b });
        Assert.Same(b, pool.GetObject());
        // Only b has left, so a is still spare when it is given back. Count becomes 2 with the
        // same object in both places, and two callers then receive it. The pool does not look for
        // duplicates; giving an item back once is the caller's duty.
        pool.PoolObject(a);
        Assert.Equal(2, pool.Count);
        Assert.Same(a, pool.GetObject());
        Assert.Same(a, pool.GetObject());
    }

    [Fact]
    public void A_component_pool_controlling_activation_activates_and_detaches_on_the_way_out_and_parks_on_the_way_back()
    {
        var parent = new SceneObject("Spares").Transform;
        var pool = new ComponentPool<Marker>(4, MakeTemplate(), "", parent, controlActivation: true);
        pool.FillPool(1);
        var spare = pool.GetObject();
        Assert.True(spare.SceneObject.ActiveSelf);
        Assert.Null(spare.Transform.Parent);

        // Giving back reverses both effects of taking: the object is switched off and becomes a
        // child of the parent passed to the constructor.
        pool.PoolObject(spare);
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.Same(parent, spare.Transform.Parent);
    }

    public static TheoryData<string, bool, bool> Plugins => new()
    {
        // plug-in, active after taking, active after giving back (items start inactive)
        { nameof(ActivationPlugin<Marker>), true, false },
        { nameof(GetActivationPlugin<Marker>), true, true },
        { nameof(PoolDeactivationPlugin<Marker>), false, false },
    };

    [Theory]
    [MemberData(nameof(Plugins))]
    public void Each_plugin_switches_activation_only_where_it_says(string plugin, bool activeWhenTaken, bool activeWhenBack)
    {
        // Rows are matched by the bare type name that nameof yields. The last arm takes whatever
        // is left, so a new row needs an arm of its own or it will be run against
        // PoolDeactivationPlugin.
        IComponentPoolPlugin<Marker> p = plugin switch
        {
            nameof(ActivationPlugin<Marker>) => ActivationPlugin<Marker>.Instance,
            nameof(GetActivationPlugin<Marker>) => GetActivationPlugin<Marker>.Instance,
            _ => PoolDeactivationPlugin<Marker>.Instance,
        };
        var item = new SceneObject("item").AddComponent<Marker>();
        // Starting inactive makes the first check meaningful: an item found active after GetObject
        // was switched on while being taken.
        item.SceneObject.SetActive(false);
        // A null template is enough here, because the pool already holds the one item requested
        // and has nothing to make.
        var pool = new ComponentPool<Marker>(new[] { item }, null, "", null, p);
        var taken = pool.GetObject();
        Assert.Equal(activeWhenTaken, taken.SceneObject.ActiveSelf);
        pool.PoolObject(taken);
        Assert.Equal(activeWhenBack, taken.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_engine_pool_without_a_template_fails_on_the_first_make_with_a_clear_message()
    {
        // Construction accepts the null template; the error appears only when the empty pool has
        // to make an object.
        var pool = new EngineObjectPool<SceneObject>(2, null);
        var e = Assert.Throws<InvalidOperationException>(() => pool.GetObject());
        Assert.Equal("The Engine Object Pool's blueprint is null! Assign a blueprint and continue again.", e.Message);
    }

    [Fact]
    public void An_engine_pool_of_scene_objects_renames_every_object_it_hands_out()
    {
        var template = SceneObject.CreateDetached("Template");
        var pool = new EngineObjectPool<SceneObject>(2, template, "Coin");
        var copy = pool.GetObject();
        Assert.NotSame(template, copy);
        Assert.Equal("Coin", copy.Name);
        // Changing the name while the object is out shows that the pool sets it at each handing
        // out, not just when the copy is made.
        copy.Name = "renamed meanwhile";
        pool.PoolObject(copy);
        Assert.Equal("Coin", pool.GetObject().Name);
    }

    public class MarkerPool : ComponentPoolComponent<Marker>
    {
        /// <summary>
        /// Sets the inherited fields directly, and must be called before the component's creation
        /// moment, since that is when the pool reads them to fill itself.
        /// </summary>
        public void Configure(Marker template, int fill) { m_Template = template; m_InitialFill = fill; }
        public int Spares => Pool.Count;
    }

    [Fact]
    public void A_pool_component_fills_itself_when_created_and_names_its_objects_after_the_template()
    {
        var template = MakeTemplate();
        var holder = new SceneObject("Pool");
        // On an inactive holder the component's creation moment waits. That leaves time for
        // Configure to set the template and a fill of 2 before SetActive(true) triggers the
        // filling.
        holder.SetActive(false);
        var component = holder.AddComponent<MarkerPool>();
        component.Configure(template, 2);
        holder.SetActive(true);

        Assert.Equal(2, component.Spares);
        var spare = component.GetObject();
        Assert.Equal("Bullet", spare.SceneObject.Name);
        Assert.True(spare.SceneObject.ActiveSelf);
        Assert.Null(spare.Transform.Parent);
        spare.Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        // The holder moves to x = 1 while the spare stands at x = 5. Parenting that kept the local
        // position would put the spare at 6; keeping world placement leaves it at 5.
        holder.Transform.Position = new System.Numerics.Vector3(1f, 0f, 0f);
        component.PoolObject(spare);
        Assert.Same(holder.Transform, spare.Transform.Parent);
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.Equal(5f, spare.Transform.Position.X, 4); // the pool component keeps world placement
    }
}

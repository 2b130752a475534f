/*
 * Tests the life of a ComponentSingleton: how a duplicate is removed, how Instance makes a missing
 * object, and what happens when the scene changes. AudioPoolSingleton is the sample type; its pool
 * size shows whether blueprint values were used, and its counter shows how often it was
 * initialised. The constructor loads the first of two empty scenes, so a test can load scene 1 to
 * see what survives. LogRecorder captures the messages that tell the cases apart.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Norv.Framework.Singletons;

namespace Framework.Tests.Singletons;

public class AudioPoolSingleton : ComponentSingleton<AudioPoolSingleton>
{
    /// <summary>
    /// The default of 4 differs from the 32 set in the blueprint test, so the value reveals where
    /// an instance came from.
    /// </summary>
    [EditorSet] public int m_PoolSize = 4;
    public int Initializations;

    protected override void AwakeInitialize() => Initializations++;
}

public class SingletonTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();

    public SingletonTests()
    {
        // The scenes are numbered in the order they are added: 0 is First and 1 is Second. Both
        // are empty, so the objects in a test come from the test itself or from the singleton.
        _host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("First", _ => { })
            .Add("Second", _ => { });
        _host.Runtime.Scenes.LoadScene(0);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_second_copy_in_the_scene_warns_and_destroys_itself_without_clearing_the_registration()
    {
        var first = new SceneObject("PoolA").AddComponent<AudioPoolSingleton>();
        var second = new SceneObject("PoolB").AddComponent<AudioPoolSingleton>();
        // The redundant copy is checked only after a frame, once its destruction has taken effect.
        _host.Step();
        Assert.True(first.IsActiveAndEnabled);
        // A destroyed scene object converts to false, so this asserts that it is gone, not that
        // the reference is null.
        Assert.False(second.SceneObject);
        Assert.Same(first, AudioPoolSingleton.Instance);
        Assert.Contains(_log.Warnings, w => w.Message == "Singleton of type AudioPoolSingleton already exists. This PoolB is redundant and will be destroyed");
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "Singleton PoolB was destroyed");
        // The copy's own teardown must not unregister the first instance, or IsAlive would be
        // false here.
        Assert.True(AudioPoolSingleton.IsAlive);
    }

    // The start-up scene loaded again (a restart) brings its copy of a service that lives on from the first load:
    // the copy goes quietly, with no warning on every scene change.
    [Fact]
    public void A_copy_in_a_scene_loaded_later_goes_without_a_warning()
    {
        var first = new SceneObject("PoolA").AddComponent<AudioPoolSingleton>();
        _host.Step();
        // The scene change between the two copies is what turns the message from a warning into
        // plain information. Without it this would be the case of the previous test.
        _host.Runtime.Scenes.LoadScene(1);
        _host.Step();
        var later = new SceneObject("PoolB").AddComponent<AudioPoolSingleton>();
        _host.Step();

        Assert.False(later.SceneObject);
        Assert.Same(first, AudioPoolSingleton.Instance);
        Assert.Empty(_log.Warnings);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "Singleton of type AudioPoolSingleton already exists. This PoolB is redundant and will be destroyed");
    }

    [Fact]
    public void Without_a_scene_copy_or_a_blueprint_the_instance_is_made_bare_once()
    {
        Assert.False(AudioPoolSingleton.IsAlive);
        var pool = AudioPoolSingleton.Instance;
        // Repeated reads must return the registered object. Were a new one made on each read, Same
        // would fail and Initializations would not describe a single set-up.
        for (int i = 0; i < 3; i++) Assert.Same(pool, AudioPoolSingleton.Instance);
        Assert.Equal("AudioPoolSingleton", pool.SceneObject.Name);
        Assert.Equal(1, pool.Initializations);
        Assert.Contains(_log.Warnings, w => w.Message == "The singleton was not instantiated by a blueprint. It was created from scratch which may not have vairables with desired values.");

        // Destroying the object clears the registration at once, so the next read of Instance
        // builds a new one.
        EngineObject.DestroyImmediate(pool.SceneObject);
        Assert.False(AudioPoolSingleton.IsAlive);
        Assert.NotSame(pool, AudioPoolSingleton.Instance);
    }

    [Fact]
    public void A_blueprint_in_the_resources_folder_is_instantiated_with_its_values()
    {
        var blueprint = Template.Build("PoolBlueprint", root =>
        {
            root.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
            root.AddComponent<AudioPoolSingleton>().m_PoolSize = 32;
        });
        // Answers only for templates in the Blueprints folder, the place where Instance looks
        // before it builds a bare object.
        SingletonResources.LoadAll = (folder, type) => folder == "Blueprints" && type == typeof(Template) ? new Asset[] { blueprint } : [];
        var pool = AudioPoolSingleton.Instance;
        Assert.Equal(32, pool.m_PoolSize);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), pool.Transform.Position);
        Assert.Contains(_log.Entries, e => e.Message == "The singleton was instantiated by blueprint in Blueprints folder.");
        Assert.DoesNotContain(_log.Warnings, w => w.Message.StartsWith("The singleton was not instantiated"));
    }

    [Fact]
    public void A_persistent_singleton_leaves_its_parent_and_survives_a_scene_load()
    {
        var parent = new SceneObject("Services");
        var holder = new SceneObject("Pool");
        holder.Transform.SetParent(parent.Transform);
        var pool = holder.AddComponent<AudioPoolSingleton>();
        // The singleton has detached itself as soon as it was added to the active holder. Had it
        // remained a child, it would have gone with Services when scene 1 was loaded.
        Assert.Null(pool.Transform.Parent);
        _host.Runtime.Scenes.LoadScene(1);
        Assert.True(pool.IsActiveAndEnabled);
        Assert.Same(pool, AudioPoolSingleton.Instance);
        Assert.False(parent);
    }

    [Fact]
    public void A_singleton_that_does_not_persist_stays_under_its_parent_and_ends_with_its_scene()
    {
        var parent = new SceneObject("Services");
        var holder = new SceneObject("Pool");
        // Keeps the component from waking until PersistAcrossScenes is false. On an active holder
        // it would already have left its parent, as in the test above.
        holder.SetActive(false);
        holder.Transform.SetParent(parent.Transform);
        var pool = holder.AddComponent<AudioPoolSingleton>();
        pool.PersistAcrossScenes = false;
        holder.SetActive(true);
        Assert.Same(parent.Transform, pool.Transform.Parent);
        _host.Runtime.Scenes.LoadScene(1);
        Assert.False(pool.SceneObject);
        Assert.False(AudioPoolSingleton.IsAlive);
    }
}

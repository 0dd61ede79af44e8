/*
 * Tests the container on its own and together with the game object world. Chain builds a root
 * scope "App" and a child "Scene", and the plain container tests resolve through these or through
 * small scopes of their own. The world tests make a new World current first, then create objects
 * from templates or load a scene, and count Construct calls on Receiver to see when and how often
 * injection happens. Components and LifetimeScope subclasses nested here serve as probes.
 */
using System.Numerics;
using Engine;
using Engine.Injection;

namespace Engine.Tests.Injection;

public class ContainerTests
{
    public sealed class Settings { }
    public sealed class Progress { }
    /// <summary>
    /// Takes the resolver as a dependency so that a test can see which scope created the instance.
    /// </summary>
    public sealed class Factory(IObjectResolver container, Settings settings)
    {
        public IObjectResolver Container { get; } = container;
        public Settings Settings { get; } = settings;
    }
    /// <summary>
    /// A and B need each other, which gives the cycle test a loop that cannot be resolved.
    /// </summary>
    public sealed class A(B b) { public B B { get; } = b; }
    public sealed class B(A a) { public A A { get; } = a; }

    /// <summary>
    /// Counts the calls to Construct, which the container makes, and keeps the arguments for the
    /// tests to compare.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public int constructs;
        public Settings? settings;
        public Progress? progress;
        public Factory? factory;
        public void Construct(Settings settings, Progress progress, Factory factory)
        {
            constructs++;
            this.settings = settings;
            this.progress = progress;
            this.factory = factory;
        }
    }

    /// <summary>
    /// Settings exists only in the root and Factory only in the scene, so resolving Factory has to
    /// cross both scopes.
    /// </summary>
    static (IObjectResolver root, IObjectResolver scene, Settings settings) Chain()
    {
        var settings = new Settings();
        var root = new ContainerBuilder("App").RegisterInstance(settings).Build();
        var scene = new ContainerBuilder("Scene", root)
            .Register<Factory>(Lifetime.Singleton)
            .Register<Progress>(_ => new Progress(), Lifetime.Scoped)
            .Build();
        return (root, scene, settings);
    }

    [Fact]
    public void A_child_scope_resolves_from_itself_its_parent_and_the_root()
    {
        var (_, scene, settings) = Chain();
        // This scope registers nothing itself, so what it resolves below comes from its ancestors.
        var player = scene.CreateScope("Player");
        var factory = player.Resolve<Factory>();
        Assert.Same(settings, factory.Settings);
        Assert.Same(scene, factory.Container); // a singleton is made in the scope that registered it
        Assert.Same(factory, scene.Resolve<Factory>());
    }

    [Fact]
    public void Scoped_objects_are_one_per_resolving_scope_and_singletons_one_for_all()
    {
        var (_, scene, _) = Chain();
        var child = scene.CreateScope("Child");
        Assert.Same(scene.Resolve<Progress>(), scene.Resolve<Progress>());
        Assert.NotSame(scene.Resolve<Progress>(), child.Resolve<Progress>());
        Assert.Same(scene.Resolve<Factory>(), child.Resolve<Factory>());
    }

    [Fact]
    public void A_factory_that_returns_null_gives_null_and_is_asked_once_per_scope()
    {
        var calls = 0;
        // A null result must be remembered like any other; if null were taken for "not made yet",
        // the second Resolve would raise calls to 2.
        var scope = new ContainerBuilder("Scene").Register<Progress>(_ => { calls++; return null; }, Lifetime.Scoped).Build();
        Assert.Null(scope.Resolve<Progress>());
        Assert.Null(scope.Resolve<Progress>());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Missing_registrations_and_cycles_name_the_type_and_the_scope()
    {
        var (_, scene, _) = Chain();
        var missing = Assert.Throws<InjectionException>(() => scene.Resolve<ContainerTests>());
        Assert.Contains("ContainerTests", missing.Message);
        // The message lists the scopes in search order, from the one asked up to the root.
        Assert.Contains("'Scene' -> 'App'", missing.Message);

        var cyclic = new ContainerBuilder("Loop").Register<A>(Lifetime.Transient).Register<B>(Lifetime.Transient).Build();
        var cycle = Assert.Throws<InjectionException>(() => cyclic.Resolve<A>());
        Assert.Contains("A -> B -> A", cycle.Message);
        Assert.Contains("'Loop'", cycle.Message);
    }

    [Fact]
    public void Construct_runs_once_per_object_even_when_several_scopes_inject_it()
    {
        var world = new World().MakeCurrent();
        var (_, scene, settings) = Chain();
        var template = GameObject.CreateTemplate("Player");
        template.AddComponent<Receiver>();
        var copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var receiver = copy.GetComponent<Receiver>()!;
        Assert.Equal(1, receiver.constructs);
        Assert.Same(settings, receiver.settings);

        // The object was already injected by Instantiate. Registering it in a further scope and
        // injecting it by hand are two more chances to run Construct, and the count must stay at
        // 1.
        scene.CreateScope("Player", b => b.RegisterComponent(receiver));
        scene.InjectGameObject(copy);
        Assert.Equal(1, receiver.constructs);
        _ = world;
    }

    sealed class PlayerLikeScope : LifetimeScope
    {
        public static IObjectResolver? LastBuilt;
        /// <summary>
        /// With this set, switching the object off and on builds a new container instead of keeping
        /// the first.
        /// </summary>
        protected override bool BuildOnEveryEnable => true;
        protected override void Configure(ContainerBuilder builder)
        {
            builder.RegisterComponentInHierarchy<Receiver>();
            builder.RegisterBuildCallback(c => LastBuilt = c);
        }
    }

    [Fact]
    public void A_templates_own_scope_becomes_a_child_of_the_creating_scope_and_rebuilds_on_enable()
    {
        var world = new World().MakeCurrent();
        var (_, scene, _) = Chain();
        var template = GameObject.CreateTemplate("Player");
        template.AddComponent<Receiver>();
        template.AddComponent<PlayerLikeScope>();
        var copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var scope = copy.GetComponent<PlayerLikeScope>()!;
        var first = scope.Container!;
        // The parent is the scope on which Instantiate was called, not the root.
        Assert.Same(scene, first.Parent);
        Assert.Same(copy.GetComponent<Receiver>(), first.Resolve<Receiver>());
        Assert.NotNull(first.Resolve<Factory>()); // through the chain

        copy.SetActive(false);
        copy.SetActive(true);
        Assert.NotSame(first, scope.Container);
        // The rebuilt container registers the same Receiver again, but does not construct it a
        // second time.
        Assert.Equal(1, copy.GetComponent<Receiver>()!.constructs);
        _ = world;
    }

    sealed class RootScope : LifetimeScope
    {
        public Settings settings = new();
        protected override void Configure(ContainerBuilder builder) => builder.RegisterInstance(settings);
    }

    sealed class SceneScope : LifetimeScope
    {
        protected override void Configure(ContainerBuilder builder)
        {
            builder.Register<Factory>(Lifetime.Singleton);
            builder.Register<Progress>(_ => new Progress(), Lifetime.Scoped);
        }
    }

    [Fact]
    public void Scene_scopes_inject_their_listed_objects_before_those_objects_are_created()
    {
        var world = new World().MakeCurrent();
        Receiver? receiver = null;
        // Starting at -1 separates a probe that did not run from one that ran before injection,
        // which would record 0.
        var constructsAtCreate = -1;
        world.RegisterScene(0, "Game", _ =>
        {
            var app = new GameObject("App");
            // Only this scope registers Settings, which the scene's Factory needs, so the scene
            // container must end up below it.
            app.AddComponent<RootScope>().isRoot = true;
            var sceneScope = new GameObject("Scope").AddComponent<SceneScope>();
            var ui = new GameObject("UI");
            receiver = ui.AddComponent<Receiver>();
            // The lambda reads the count when the probe's OnCreate runs, not when it is assigned
            // here.
            ui.AddComponent<CreateProbe>().onCreate = () => constructsAtCreate = receiver.constructs;
            sceneScope.autoInjectGameObjects.Add(ui);
        });
        world.LoadSceneNow(0);
        Assert.Equal(1, constructsAtCreate);
        // A Factory that is present shows that the scene scope also reached the root for Settings.
        Assert.NotNull(receiver!.factory);
    }

    sealed class CreateProbe : Behaviour
    {
        public Action? onCreate;
        protected override void OnCreate() => onCreate?.Invoke();
    }
}

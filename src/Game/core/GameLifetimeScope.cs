// GameLifetimeScope: the gameplay scene's scope, a child of AppScope. Contract: registers the scene's
// components, the two factories (singletons), and the level, wave spawner, healing-item generator and the
// experience table (scoped); it injects the scene objects in autoInjectGameObjects when it is built.
// Nothing is checked: a missing reference reaches its receiver as null.
using Engine;
using Engine.Cameras;
using Engine.Content;
using Engine.Injection;
using Engine.Rendering;
using Engine.UI;

namespace Quillmere.Core;

public sealed class GameLifetimeScope : LifetimeScope
{
    public Joystick? joystick;
    public Camera? mainCamera;
    public VirtualCamera? virtualCamera;
    public GameManager? gameManager;
    public Level? level;
    public LevelSettings? levelSettings;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterComponent(gameManager);
        builder.RegisterComponent(joystick);
        builder.RegisterComponent(mainCamera);
        builder.RegisterComponent(virtualCamera);
        builder.Register<CharacterFactory>(Lifetime.Singleton);
        builder.Register<PickableItemFactory>(Lifetime.Singleton);
        builder.Register<Level>(_ => level, Lifetime.Scoped);
        builder.Register<EnemyWaveSpawner>(_ => level.IsAlive() ? level!.GetComponent<EnemyWaveSpawner>() : null, Lifetime.Scoped);
        builder.Register<PickableItemGenerator>(_ => level.IsAlive() ? level!.GetComponent<PickableItemGenerator>() : null, Lifetime.Scoped);
        builder.Register<PlayerProgression>(_ => Resources.Load<PlayerProgression>(PlayerProgression.ResourceName), Lifetime.Scoped);
    }
}

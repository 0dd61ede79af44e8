// PlayerScope: the scope on every player object, a child of the scope that created the player (the scene
// scope, through the character factory). It registers the player's own parts, each as the first of its
// type in the player's hierarchy, and is built again each time the player object is enabled.
using Engine;
using Engine.Animation;
using Engine.Injection;
using Engine.Motor;

namespace Quillmere.Core;

public sealed class PlayerScope : LifetimeScope
{
    protected override bool BuildOnEveryEnable => true;

    protected override void Configure(ContainerBuilder builder)
    {
        Log.Info("Configure   " + gameObject.name);
        builder.RegisterComponentInHierarchy<Animator>();
        builder.RegisterComponentInHierarchy<Player>();
        builder.RegisterComponentInHierarchy<IdlerCharacterController>();
        builder.RegisterComponentInHierarchy<KinematicCharacterMotor>();
        builder.RegisterComponentInHierarchy<Obesity>();
        builder.RegisterComponentInHierarchy<Health>();
    }
}

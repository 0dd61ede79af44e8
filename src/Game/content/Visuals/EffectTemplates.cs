// EffectTemplates: the game's particle effects as object templates for the pool (or for Instantiate):
// a hit spark, a burger's death burst, a heal sparkle, and the player's hurt and death bursts. Contract: each call builds a new template (build
// each once per scene and keep it); every system plays once when its copy is enabled, so a pooled copy
// replays each time it is taken, and is spent within its Lifetime, so returning it after that (the game
// uses 3 s) never cuts an effect short. Key decision: a multi-coloured effect is a root system with child
// systems of one colour each, since particle colours are constant per system.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;

namespace Quillmere.Content;

public static class EffectTemplates
{
    /// <summary>Longest time any of these effects shows particles, seconds.</summary>
    public const float Lifetime = 1.6f;

    /// <summary>A small burst of hot sparks where a bullet strikes.</summary>
    public static GameObject Hit()
    {
        var root = GameObject.CreateTemplate("Hit FX");
        Burst(root, new Color(1f, 0.85f, 0.3f, 1f), count: 10, lifetime: 0.3f, speed: 4.5f, size: 0.16f, gravity: 0.4f, radius: 0.05f);
        Burst(Child(root, "Flash"), new Color(1f, 1f, 0.9f, 0.9f), count: 1, lifetime: 0.12f, speed: 0f, size: 0.7f, gravity: 0f, radius: 0f);
        return root;
    }

    /// <summary>A burger bursting apart: crumbs of bun, meat, cheese and lettuce flying out and falling.</summary>
    public static GameObject Death()
    {
        var root = GameObject.CreateTemplate("Death FX");
        Burst(root, VisualPalette.BunTop, count: 12, lifetime: 0.8f, speed: 5.5f, size: 0.26f, gravity: 1.4f, radius: 0.3f);
        Burst(Child(root, "Patty"), VisualPalette.Patty, count: 8, lifetime: 0.8f, speed: 5f, size: 0.24f, gravity: 1.4f, radius: 0.3f);
        Burst(Child(root, "Cheese"), VisualPalette.Cheese, count: 8, lifetime: 0.7f, speed: 6f, size: 0.2f, gravity: 1.2f, radius: 0.3f);
        Burst(Child(root, "Lettuce"), VisualPalette.Lettuce, count: 8, lifetime: 0.7f, speed: 6f, size: 0.2f, gravity: 1.2f, radius: 0.3f);
        Burst(Child(root, "Puff"), new Color(1f, 1f, 1f, 0.6f), count: 5, lifetime: 0.35f, speed: 1.5f, size: 0.9f, gravity: 0f, radius: 0.2f);
        return root;
    }

    /// <summary>The player hurt: a few pink droplets and a small white flash.</summary>
    public static GameObject PlayerHurt()
    {
        var root = GameObject.CreateTemplate("Player Hurt FX");
        Burst(root, VisualPalette.BodyPink, count: 9, lifetime: 0.45f, speed: 4f, size: 0.2f, gravity: 1f, radius: 0.3f);
        Burst(Child(root, "Flash"), new Color(1f, 1f, 1f, 0.8f), count: 1, lifetime: 0.15f, speed: 0f, size: 1.1f, gravity: 0f, radius: 0f);
        return root;
    }

    /// <summary>The player popping: a big burst of pink and a white puff.</summary>
    public static GameObject PlayerDeath()
    {
        var root = GameObject.CreateTemplate("Player Death FX");
        Burst(root, VisualPalette.BodyPink, count: 24, lifetime: 1f, speed: 6.5f, size: 0.32f, gravity: 1.2f, radius: 0.5f);
        Burst(Child(root, "Deep"), VisualPalette.FootPink, count: 12, lifetime: 0.9f, speed: 5f, size: 0.26f, gravity: 1.2f, radius: 0.5f);
        Burst(Child(root, "Puff"), new Color(1f, 1f, 1f, 0.6f), count: 6, lifetime: 0.5f, speed: 1.5f, size: 1.4f, gravity: 0f, radius: 0.3f);
        return root;
    }

    /// <summary>Green and pink sparkles rising around the healed character for a moment.</summary>
    public static GameObject Heal()
    {
        var root = GameObject.CreateTemplate("Heal FX");
        Rising(root, new Color(0.55f, 1f, 0.55f, 1f));
        Rising(Child(root, "Pink"), new Color(1f, 0.6f, 0.8f, 1f));
        return root;
    }

    static GameObject Child(GameObject root, string name) => new(name, root.transform);

    static void Burst(GameObject on, Color color, int count, float lifetime, float speed, float size, float gravity, float radius)
    {
        var system = on.AddComponent<ParticleSystem>();
        var main = system.main;
        main.duration = lifetime;
        main.loop = false;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = color;
        main.gravityModifier = gravity;
        main.simulationSpace = ParticleSimulationSpace.World;
        main.maxParticles = count;
        main.playOnAwake = true;
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts([new Burst(0f, count)]);
        system.shape.shapeType = ParticleShapeType.Sphere;
        system.shape.radius = radius;
    }

    static void Rising(GameObject on, Color color)
    {
        // The cone's axis (+Z) turned to point up.
        on.transform.localRotation = QuaternionMath.Euler(-90f, 0f, 0f);
        var system = on.AddComponent<ParticleSystem>();
        var main = system.main;
        main.duration = 0.5f;
        main.loop = false;
        main.startLifetime = 0.9f;
        main.startSpeed = 2.2f;
        main.startSize = 0.2f;
        main.startColor = color;
        main.gravityModifier = -0.05f;
        main.simulationSpace = ParticleSimulationSpace.World;
        main.maxParticles = 24;
        main.playOnAwake = true;
        system.emission.rateOverTime = 24f;
        system.emission.SetBursts([new Burst(0f, 6)]);
        system.shape.shapeType = ParticleShapeType.Cone;
        system.shape.radius = 0.5f;
        system.shape.angle = 12f;
    }
}

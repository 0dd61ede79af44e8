// VisualsPreview: lays the game's models out in a scene for looking at them (a player, simple burgers, a
// boss and hearts around the middle of the arena, as the game camera sees them). A tool for whoever tunes
// the models; the game itself never calls it. The environment variable QUILLMERE_PREVIEW_SHAPE=i,w sets
// the player's blend shape i to weight w, and QUILLMERE_PREVIEW_WALK=1 makes it walk on the spot.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class VisualsPreview
{
    public static void Populate(Vector3 centre)
    {
        var player = new GameObject("Preview Player");
        player.transform.position = centre;
        var body = PlayerBodyVisual.Build(player);
        var shape = Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_SHAPE");
        if (shape is not null && shape.Split(',') is [var i, var w] && int.TryParse(i, out var index) && float.TryParse(w, out var weight))
            body.Body.SetBlendShapeWeight(index, weight);
        if (Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_WALK") == "1")
            body.Animator.SetFloat("InputMagnitude", 1f);

        for (var k = 0; k < 6; k++)
        {
            var angle = MathF.Tau * k / 6f + 0.3f;
            var burger = new GameObject($"Preview Burger {k}");
            burger.transform.position = centre + new Vector3(MathF.Cos(angle) * 3.2f, 0f, MathF.Sin(angle) * 3.2f);
            burger.transform.rotation = QuaternionMath.LookRotation(centre - burger.transform.position);
            BurgerVisual.Build(burger, boss: false);
        }
        var boss = new GameObject("Preview Boss");
        boss.transform.position = centre + new Vector3(-1f, 0f, 6f);
        boss.transform.rotation = QuaternionMath.LookRotation(centre - boss.transform.position);
        BurgerVisual.Build(boss, boss: true);

        foreach (var at in new[] { new Vector3(4.5f, 0f, 2.5f), new Vector3(-4.5f, 0f, -1.5f) })
        {
            var heart = new GameObject("Preview Heart");
            heart.transform.position = centre + at;
            HeartVisual.Build(heart);
        }
    }
}

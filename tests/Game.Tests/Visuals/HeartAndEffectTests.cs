/*
 * Checks the healing heart and the particle effects, both built in code, by stepping an otherwise
 * empty World in frames of 0.02 s. The heart tests cover its place, its facing and its bobbing.
 * The effect test takes each template through a full pool cycle: spawn, play out, despawn and
 * spawn again. A World is made current before anything is built, so the theory passes effect names
 * and builds the template inside the test.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Pooling;
using Quillmere.Content;

namespace Game.Tests.Visuals;

public class HeartAndEffectTests
{
    [Fact]
    public void The_heart_floats_above_its_spot_and_faces_the_game_camera()
    {
        new World().MakeCurrent();
        var item = new GameObject("healing item");
        item.transform.position = new Vector3(2f, 10f, 5f);
        var parts = HeartVisual.Build(item);

        var b = parts.Renderer.bounds;
        // The item stands at height 10, so the heart must begin more than 0.05 above it and end
        // less than 1.2 above it.
        Assert.True(b.min.Y > 10.05f, $"bottom at {b.min.Y}");
        Assert.True(b.max.Y < 11.2f);
        Assert.True(MeshChecks.SignedVolume(HeartVisual.Mesh) > 0f);
        Assert.True(MeshChecks.OutwardShare(HeartVisual.Mesh) > 0.98f);
        Assert.True(parts.Renderer.blobShadow);

        // The model's front is its local -Z. Turned into world space, it must lie within 5 degrees
        // of the direction to the camera, which is behind and about 50 degrees up.
        var front = VectorMath.Rotate(parts.Model.rotation, -Vector3.UnitZ);
        var towardsCamera = Vector3.Normalize(new Vector3(0f, 14.5f, -12.2f));
        Assert.True(VectorMath.Angle(front, towardsCamera) < 5f);
    }

    [Fact]
    public void The_heart_bobs_on_scaled_time_and_holds_still_when_the_game_is_paused()
    {
        var world = new World().MakeCurrent();
        var item = new GameObject("healing item");
        var parts = HeartVisual.Build(item);
        var heights = new List<float>();
        // 80 steps of 0.02 s make 1.6 s, enough of the bob to show a swing of more than 0.1.
        for (var i = 0; i < 80; i++) { world.Step(0.02f); heights.Add(parts.Model.localPosition.Y); }
        Assert.True(heights.Max() - heights.Min() > 0.1f);
        Assert.True(heights.Min() > HeartVisual.FloatHeight - 0.1f);

        Time.timeScale = 0f;
        var paused = parts.Model.localPosition;
        // The world is still stepped here, so the heart stands still because scaled time does, not
        // because updates have stopped.
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(paused, parts.Model.localPosition);
    }

    public static TheoryData<string> Effects => new() { "hit", "death", "heal", "hurt", "player death" };

    /// <summary>
    /// Names without an arm of their own fall through to Heal, so a new entry in Effects needs an
    /// arm here or it tests Heal again.
    /// </summary>
    static GameObject Template(string name) => name switch
    {
        "hit" => EffectTemplates.Hit(),
        "death" => EffectTemplates.Death(),
        "hurt" => EffectTemplates.PlayerHurt(),
        "player death" => EffectTemplates.PlayerDeath(),
        _ => EffectTemplates.Heal(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_pooled_effect_plays_once_when_taken_is_spent_within_its_lifetime_and_replays_when_taken_again(string effect)
    {
        var world = new World().MakeCurrent();
        var template = Template(effect);
        Assert.True(template.IsTemplate);

        var first = ObjectPool.Spawn(template, new Vector3(1f, 10f, 1f), Quaternion.Identity);
        world.Step(0.02f);
        var systems = first.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.True(systems.Sum(s => s.particleCount) > 0);
        // A looping system would keep emitting and never be spent, and the checks after the
        // lifetime would fail.
        Assert.All(systems, s => Assert.False(s.main.loop));

        // Steps just past the stated lifetime, by which point each particle must be gone and each
        // system stopped; otherwise a despawn at that time would cut the effect short.
        for (var t = 0f; t < EffectTemplates.Lifetime + 0.1f; t += 0.02f) world.Step(0.02f);
        Assert.Equal(0, systems.Sum(s => s.particleCount));
        Assert.All(systems, s => Assert.True(s.isStopped));

        ObjectPool.Despawn(first);
        world.Step(0.02f);
        var second = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        world.Step(0.02f);
        // The pool hands back the same instance, so the particles counted next prove that a used
        // effect restarts, not that a fresh one plays.
        Assert.Same(first, second);
        Assert.True(second.GetComponentsInChildren<ParticleSystem>().Sum(s => s.particleCount) > 0);
    }
}

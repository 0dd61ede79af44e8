/*
 * Pins what the player's health does to the body: move speed, animator parameters, camera offset,
 * footprints and blend shapes. Health is written n below, as a share of its maximum. Most tests
 * run the full game through the Body wrapper, hit or heal the player, and read the results from
 * the components that receive them. Some values are set during the hit itself, while the blend
 * shapes and the camera ease over later frames, so those tests have to step.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.InputSystem;
using Quillmere.Core;

namespace Game.Tests.Body;

public class ObesityTests
{
    sealed class Body : IDisposable
    {
        public readonly GameWorld Game = new();
        /// <summary>
        /// The steps let the scene start up, so the player and its components exist before a test
        /// looks them up.
        /// </summary>
        public Body() => Game.Step(6);
        public Player Player => Game.Player;
        public Health Health => Player.GetComponent<Health>()!;
        public Obesity Obesity => Player.GetComponent<Obesity>()!;
        public Footstep[] Footsteps => Player.GetComponentsInChildren<Footstep>(true);
        public FollowOffsetBody Camera => Object.FindAnyObjectByType<FollowOffsetBody>()!;
        public float Speed => Player.CharacterController!.MaxStableMoveSpeed;
        public float Param(string name) => Player.animator!.GetFloat(name);

        /// <summary>Health out of a maximum, reached by one hit from full.</summary>
        public void HitTo(float current, float max = 5f)
        {
            Health.maxHealth = max;
            Health.currentHealth = max;
            Health.InflictDamage(new MeleeDamage(max - current, null));
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_player_carries_it_and_its_scope_offers_it()
    {
        using var body = new Body();
        // The search includes inactive children, so both feet are found whatever their state.
        Assert.Equal(2, body.Footsteps.Length);
        Assert.Same(body.Obesity, body.Player.GetComponent<PlayerScope>()!.Container!.Resolve<Obesity>());
        Assert.Same(Object.FindAnyObjectByType<VirtualCamera>(), body.Obesity.virtualCamera);
        Assert.Same(body.Camera, body.Obesity.followOffset);
    }

    [Fact]
    public void At_full_health_the_body_is_slim_fast_and_far_and_leaves_no_prints()
    {
        using var body = new Body();
        // A hit and an equal heal bring health back to full through its events, so the values
        // below are computed ones and not just initial defaults.
        body.Health.InflictDamage(new MeleeDamage(2f, null));
        body.Health.Heal(2);
        body.Game.Step();
        Assert.Equal(4f, body.Speed, 5);
        Assert.Equal(0f, body.Param("Obesity"), 5);
        Assert.Equal(1f, body.Param("VelocityMultiplier"), 5);
        Assert.Equal(new Vector3(0f, 14.5f, -12.2f), body.Obesity.cameraOffset);
        Assert.All(body.Footsteps, f => Assert.False(f.IsSpawn));
        Assert.Equal(0f, body.Obesity.currentBlendShapeState.fat);
    }

    [Fact]
    public void At_half_health_the_worked_values_hold()
    {
        using var body = new Body();
        body.HitTo(2.5f);
        body.Game.Step();
        Assert.Equal(2.5f, body.Speed, 5);
        // About 0.526: the lost half of the health is divided by 0.95, not by 1.
        Assert.Equal(0.5f / 0.95f, body.Param("Obesity"), 5);
        Assert.Equal(0.65f, body.Param("VelocityMultiplier"), 5);
        var target = body.Obesity.cameraOffset;
        Assert.Equal(0f, target.X);
        Assert.Equal(12.5f, target.Y, 4);
        Assert.Equal(-10.2f, target.Z, 4);
        Assert.All(body.Footsteps, f =>
        {
            Assert.True(f.IsSpawn);
            // 0.4 + 0.6 × (0.8 − 0.5) / 0.8 = 0.625, the same formula as in the threshold test.
            Assert.Equal(0.625f, f.Size, 5);
        });
    }

    [Fact]
    public void Footprints_switch_on_strictly_below_the_threshold()
    {
        using var body = new Body();
        // There is no step between the hits and the checks: the footsteps must already be updated
        // when the damage or heal call returns.
        body.HitTo(17f, max: 20f); // n = 0.85
        Assert.All(body.Footsteps, f => Assert.False(f.IsSpawn));
        body.Health.InflictDamage(new MeleeDamage(2f, null)); // 0.75
        Assert.All(body.Footsteps, f =>
        {
            Assert.True(f.IsSpawn);
            // With n = 0.75 this gives 0.4 + 0.6 × 0.05 / 0.8 = 0.4375.
            Assert.Equal(0.4f + 0.6f * (0.8f - 0.75f) / 0.8f, f.Size, 5);
        });
        body.Health.Heal(1); // 0.8 exactly: not below
        Assert.All(body.Footsteps, f =>
        {
            Assert.False(f.IsSpawn);
            Assert.Equal(0.4375f, f.Size, 5); // the size is left as it was
        });
    }

    /// <summary>
    /// Health 0.6 passes over the entry at 1.0, which is above it, and takes the one at 0.5; 0.49
    /// falls through to 0. A chosen value of -1 is only a marker that no entry matches.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.49f, 0.0f)]
    [InlineData(0.0f, 0.0f)]
    [InlineData(-0.2f, -1f)] // a fatal hit below every threshold: the all-zero shape
    public void The_first_entry_at_or_below_the_health_is_chosen(float n, float chosen)
    {
        // Built without a GameObject, so the result can depend only on the table and the argument.
        // The entries run from high to low because the first match wins.
        var obesity = new Obesity
        {
            blendShapeStates =
            [
                new Obesity.BlendShapeState(1.0f, 0f, 0f, 0f, 0f, 0f),
                new Obesity.BlendShapeState(0.5f, 10f, 50f, 0f, 0f, 0f),
                new Obesity.BlendShapeState(0.0f, 20f, 0f, 0f, 90f, 0f),
            ],
        };
        var state = obesity.StateFor(n);
        if (chosen < 0f) Assert.Equal(default, state);
        else Assert.Equal(chosen, state.health);
    }

    [Fact]
    public void The_blend_shapes_ease_toward_the_shape_and_jump_to_it_on_a_long_frame()
    {
        using var body = new Body();
        var mesh = body.Player.mainSkinnedMeshRenderer!;
        body.HitTo(2.5f);
        var target = body.Obesity.currentBlendShapeState;
        Assert.True(target.fat > 0f);
        body.Game.World.Step(1f / 60f);
        // Each frame covers dt × 10 of the remaining way, so the first covers 10/60, a sixth,
        // starting from 0. Index 1 is the fat shape.
        Assert.Equal(target.fat * 10f / 60f, mesh.GetBlendShapeWeight(1), 3);
        body.Game.Step(30);
        Assert.True(mesh.GetBlendShapeWeight(1) < target.fat, "reached only asymptotically");
        // After 31 frames (5/6)^31, about 0.0035 of the way, is left, which is under the 1 percent
        // allowed.
        Assert.True(target.fat - mesh.GetBlendShapeWeight(1) < 0.01f * target.fat);

        body.Health.Heal(5);
        body.Game.World.Step(0.1f); // dt × 10 = 1
        // The whole remaining way is covered in one frame, so the weights must match without
        // tolerance.
        for (var i = 0; i < Obesity.BodyShapeCount; i++)
            Assert.Equal(body.Obesity.currentBlendShapeState[i], mesh.GetBlendShapeWeight(i));
    }

    [Fact]
    public void The_camera_closes_in_on_a_fat_body()
    {
        using var body = new Body();
        body.HitTo(0.5f);
        // The camera eases toward its offset, so it needs time to settle before it is compared.
        body.Game.StepSeconds(4f);
        var offset = body.Camera.FollowOffset;
        // Here n = 0.1. The offsets checked in this class lie on one line, 10.5 + 4n for Y and
        // −8.2 − 4n for Z, which gives 10.9 and −8.6.
        Assert.True(Vector3.Distance(offset, new Vector3(0f, 10.9f, -8.6f)) < 0.01f, $"offset {offset}");
    }

    [Fact]
    public void The_H_key_hurts_the_player_by_one_per_press()
    {
        using var body = new Body();
        var host = WorldHost.For(body.Game.World);
        IDamage? seen = null;
        body.Health.OnDamage += (_, d) => seen = d;
        host.SetKey(KeyCode.H, true);
        // The key stays down for three frames but may hurt only once.
        body.Game.Step(3);
        Assert.Equal(body.Health.MaxHealth - 1f, body.Health.CurrentHealth);
        var melee = Assert.IsType<MeleeDamage>(seen);
        Assert.Equal(1f, melee.amount);
        Assert.Null(melee.attacker);
        host.SetKey(KeyCode.H, false);
        // A frame with the key up is needed, or the next SetKey would only continue the same
        // press.
        body.Game.Step();
        host.SetKey(KeyCode.H, true);
        body.Game.Step();
        Assert.Equal(body.Health.MaxHealth - 2f, body.Health.CurrentHealth);
    }

    [Fact]
    public void An_empty_shape_table_leaves_the_body_at_rest_instead_of_failing()
    {
        var world = new World().MakeCurrent();
        var go = new GameObject("Body");
        // Kept inactive while the components are added, so both are in place when the object is
        // switched on.
        go.SetActive(false);
        go.AddComponent<Health>();
        var obesity = go.AddComponent<Obesity>();
        go.SetActive(true);
        world.Step(1f / 60f);
        go.GetComponent<Health>()!.InflictDamage(new MeleeDamage(1f, null));
        world.Step(1f / 60f);
        // With no entry to choose, the state stays all zero, and neither the hit nor the frames
        // may throw.
        Assert.Equal(default, obesity.currentBlendShapeState);
        Assert.Equal(0, world.ExceptionCount);
    }
}

/*
 * Covers the shortcuts that tween a transform, an anchored position or a canvas group instead of a
 * getter and setter pair. Objects are created in the current world, a shortcut starts a tween on
 * them, and stepping the world moves them. Rotation tests add up the turn frame by frame, since an
 * end orientation alone cannot tell a full turn from no turn. The others check positions and
 * scales, which tweens a kill by target reaches, and what happens once the target is destroyed.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TransformShortcutTests
{
    static void Run(World world, int frames, float dt = 0.05f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>
    /// Compares by distance, because positions that pass through a parent and through float steps
    /// are not exact.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_and_scales_reach_their_values()
    {
        var world = new World().MakeCurrent();
        var parent = new GameObject("parent").transform;
        // The parent offset separates world from local space: world x 12 is local x 2.
        parent.position = new Vector3(10, 0, 0);
        var t = new GameObject("child", parent).transform;
        t.DoMove(new Vector3(12, 2, 0), 1f).SetEase(Ease.Linear);
        t.DoScale(3f, 1f).SetEase(Ease.Linear);
        Run(world, 10);
        // Half way from (10, 0, 0) to (12, 2, 0); the scale is half way from 1 to 3 on all three
        // axes.
        AssertNear(new Vector3(11, 1, 0), t.position);
        AssertNear(new Vector3(2, 2, 2), t.localScale);
        Run(world, 10);
        AssertNear(new Vector3(12, 2, 0), t.position);
        AssertNear(new Vector3(2, 2, 0), t.localPosition);

        // Two tweens write one position at the same time, so each must change its own axis and
        // leave the other's value in place.
        t.DoLocalMoveX(5f, 0.5f);
        t.DoLocalMoveY(-1f, 0.5f);
        Run(world, 10);
        AssertNear(new Vector3(5, -1, 0), t.localPosition);
        // OutBack runs past zero on its way and has to land on it.
        t.DoLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.OutBack);
        Run(world, 10);
        AssertNear(Vector3.Zero, t.localPosition);
    }

    /// <summary>Sums the signed turn about y from frame to frame, so whole turns are counted.</summary>
    static float TurnedAboutY(World world, Transform t, int frames)
    {
        var turned = 0f;
        var previous = t.forward;
        for (var i = 0; i < frames; i++)
        {
            world.Step(0.025f);
            var now = t.forward;
            // A signed angle is unique just below half a turn, so a frame must turn less than 180
            // degrees. At 720 degrees in 40 frames it is 18.
            turned += VectorMath.SignedAngle(previous, now, Vector3.UnitY);
            previous = now;
        }
        return turned;
    }

    [Theory]
    [InlineData(RotateMode.FastBeyond360, false)]
    [InlineData(RotateMode.FastBeyond360, true)]
    [InlineData(RotateMode.LocalAxisAdd, false)]
    [InlineData(RotateMode.LocalAxisAdd, true)]
    public void Rotations_beyond_360_turn_the_whole_way(RotateMode mode, bool local)
    {
        var world = new World().MakeCurrent();
        var t = new GameObject("spinner").transform;
        // Two full turns end in the starting orientation, so blending from start to end rotation
        // would show no movement at all.
        var target = new Vector3(0, 720, 0);
        (local ? t.DoLocalRotate(target, 1f, mode) : t.DoRotate(target, 1f, mode)).SetEase(Ease.Linear);

        // A quarter of the way is half a turn; the middle is one full turn, not none.
        var firstQuarter = TurnedAboutY(world, t, 10);
        // 10 frames of 0.025 are a quarter of the second, and 720 / 4 = 180. The precision of 0
        // compares whole degrees.
        Assert.Equal(180f, firstQuarter, 0);
        AssertNear(-Vector3.UnitZ, t.forward);
        var toMiddle = firstQuarter + TurnedAboutY(world, t, 10);
        Assert.Equal(360f, toMiddle, 0);
        AssertNear(Vector3.UnitZ, t.forward);
        var total = toMiddle + TurnedAboutY(world, t, 20);
        Assert.Equal(720f, total, 0);
    }

    [Fact]
    public void A_fast_rotation_takes_the_short_way()
    {
        var world = new World().MakeCurrent();
        var t = new GameObject("fast").transform;
        // No mode is passed, so this is the default one.
        t.DoRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        var turned = TurnedAboutY(world, t, 40);
        // 270 degrees forward is the same orientation as 90 degrees back, and the shorter way is
        // taken.
        Assert.Equal(-90f, turned, 0);
        Assert.True(QuaternionMath.Angle(QuaternionMath.Euler(0, 270, 0), t.rotation) < 0.01f);
    }

    [Fact]
    public void A_looping_spin_of_minus_360_turns_once_per_cycle_about_z()
    {
        var world = new World().MakeCurrent();
        var t = new GameObject("spinner").transform;
        // One loop ends where it began, so the next cycle continues without a jump.
        t.DoLocalRotate(new Vector3(0, 0, -360), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var turned = 0f;
        var previous = t.up;
        for (var i = 0; i < 50; i++)
        {
            // -360 degrees in 0.5 seconds is 14.4 degrees a frame, small enough for the signed
            // angle.
            world.Step(0.02f);
            turned += VectorMath.SignedAngle(previous, t.up, Vector3.UnitZ);
            previous = t.up;
        }
        Assert.Equal(-720f, turned, 0); // a second: two cycles
    }

    [Fact]
    public void Kill_by_transform_stops_its_shortcuts_only()
    {
        var world = new World().MakeCurrent();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.DoMove(new Vector3(1, 0, 0), 1f);
        a.DoScale(2f, 1f);
        var other = b.DoMove(new Vector3(1, 0, 0), 1f);
        Run(world, 2);
        // The shortcuts register their transform as the target, so one call finds both the move
        // and the scale and returns their count.
        Assert.Equal(2, Tweens.Kill(a));
        var stopped = a.position;
        Run(world, 5);
        Assert.Equal(stopped, a.position);
        Assert.True(other.IsActive());
    }

    [Fact]
    public void A_destroyed_target_kills_its_tween_silently()
    {
        var world = new World().MakeCurrent();
        using var cap = new LogCapture();
        var go = new GameObject("doomed");
        var completed = 0;
        var killed = 0;
        var tween = go.transform.DoMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        var box = 0f;
        var nested = Tweens.To(() => box, v => box = v, 1f, 1f);
        // One child has the object as its target, the other a plain variable that outlives it.
        // This separates what dies with the object from what goes on.
        var sequence = Tweens.Sequence().Append(go.transform.DoScale(2f, 0.5f)).Join(nested);
        Run(world, 2);
        Object.Destroy(go);
        Run(world, 1); // the destruction lands at the end of this frame
        // The tweens find the target gone on the frame after the destruction.
        Run(world, 1);
        Assert.False(tween.IsActive());
        Assert.Equal(0, completed);
        // The kill callback runs though no code here called Kill, and the completion does not.
        Assert.Equal(1, killed);
        // A nested tween of a destroyed object stops touching it; its sequence goes on.
        Assert.True(sequence.IsActive());
        // 24 frames in total make 1.2 seconds, past the one second of the surviving child.
        Run(world, 20);
        Assert.Equal(1f, box);
        Assert.Equal(0, world.ExceptionCount);
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("doomed"));
        Assert.False(go.transform.DoMove(Vector3.One, 1f).IsActive()); // refused: the transform is gone
    }

    [Fact]
    public void Interface_shortcuts_move_anchored_positions_and_fade_groups()
    {
        var world = new World().MakeCurrent();
        var go = new GameObject("panel");
        var rect = go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        rect.DoAnchorPos(new Vector2(0, 2048), 0.5f).SetEase(Ease.Linear);
        group.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        Run(world, 5);
        // 0.25 of 0.5 seconds on a linear path to 2048.
        Assert.Equal(1024f, rect.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, group.alpha, 4);
        // Each shortcut has its own component as target, not the shared game object, so both
        // components are named to reach both tweens.
        Assert.Equal(2, Tweens.Kill(group) + Tweens.Kill(rect));
    }
}

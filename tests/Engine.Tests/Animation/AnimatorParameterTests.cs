/*
 * Covers the animator's named parameters: hashing of names, defaults, typed reads and writes,
 * damping, and the handling of bad calls. Most tests build an animator from the shared Controller
 * and call it directly without stepping the world, so writes are expected to read back at once.
 * Damped writes take their time step as an argument, which lets a loop of calls stand in for
 * frames. The last tests capture the log to check that misuse gives one warning and leaves values
 * alone.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// Callers make a World current first, then create the object and its animator here.
    /// </summary>
    static Animator NewAnimator(string name, AnimatorController controller)
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Holds one parameter or more of each type, some with defaults that differ from zero or false,
    /// so a test can tell a stored default from an empty value.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddFloat("InputMagnitude");
        c.AddFloat("VelocityMultiplier", 1f);
        c.AddInt("Count", 3);
        c.AddBool("IsAim", true);
        c.AddTrigger("ShootingLeft");
        c.AddLayer("Base Layer").stateMachine.AddState("Idle");
        return c;
    }

    /// <summary>
    /// The unchecked casts are needed because these hashes exceed int.MaxValue; the resulting ids
    /// are negative ints with the same bits.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5u))]
    [InlineData("a", unchecked((int)0xE40C292Cu))]
    [InlineData("foobar", unchecked((int)0xBF9CF968u))]
    public void StringToHash_is_32_bit_FNV_1a_of_the_utf8_name(string name, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void Parameters_start_at_their_defaults_and_read_back_by_name_or_id()
    {
        new World().MakeCurrent();
        var a = NewAnimator("defaults", Controller());
        Assert.Equal(1f, a.GetFloat("VelocityMultiplier"));
        Assert.Equal(3, a.GetInteger(Animator.StringToHash("Count")));
        Assert.True(a.GetBool("IsAim"));
        Assert.False(a.GetBool("ShootingLeft"));

        a.SetFloat(Animator.StringToHash("InputMagnitude"), 0.5f);
        a.SetInteger("Count", 7);
        a.SetBool("IsAim", false);
        a.SetTrigger("ShootingLeft");
        Assert.Equal(0.5f, a.GetFloat("InputMagnitude"));
        Assert.Equal(7, a.GetInteger("Count"));
        Assert.False(a.GetBool("IsAim"));
        Assert.True(a.GetBool("ShootingLeft"));
        a.ResetTrigger("ShootingLeft");
        Assert.False(a.GetBool("ShootingLeft"));
        Assert.True(a.HasParameter("IsAim"));
        Assert.False(a.HasParameter("InputHorizontal"));
    }

    [Theory]
    [InlineData(0.2f, 0.02f)]
    [InlineData(0.4f, 1f / 60f)]
    [InlineData(0.1f, 0.05f)]
    public void Damped_float_approaches_its_target_monotonically_and_arrives_within_a_few_damp_times(float dampTime, float dt)
    {
        new World().MakeCurrent();
        var a = NewAnimator("damped", Controller());
        var previous = a.GetFloat("InputMagnitude");
        // Four damp times' worth of calls, rounded up: damp time 0.1 with steps of 0.05 gives
        // about 8, and 0.2 with 0.02 gives about 40.
        var frames = (int)MathF.Ceiling(4f * dampTime / dt);
        for (var i = 0; i < frames; i++)
        {
            a.SetFloat("InputMagnitude", 1f, dampTime, dt);
            var now = a.GetFloat("InputMagnitude");
            Assert.True(now >= previous, $"frame {i}: {now} fell below {previous}");
            Assert.True(now <= 1f, $"frame {i}: {now} overshot");
            // The row with damp time 0.1 and step 0.05 is the tightest case, since one step there
            // is already half the damp time.
            if (i == 0) Assert.True(now < 0.5f, "a damped value must not jump most of the way in one frame");
            previous = now;
        }
        Assert.InRange(a.GetFloat("InputMagnitude"), 0.99f, 1f);
    }

    [Fact]
    public void Damping_follows_a_target_that_turns_back_and_a_zero_damp_time_sets_at_once()
    {
        new World().MakeCurrent();
        var a = NewAnimator("damped2", Controller());
        // Ten steps of 0.02 s make one damp time, enough to move well away from the start but not
        // to arrive.
        for (var i = 0; i < 10; i++) a.SetFloat("InputMagnitude", 1f, 0.2f, 0.02f);
        var midway = a.GetFloat("InputMagnitude");
        Assert.InRange(midway, 0.2f, 0.95f);
        // Sixty steps make 1.2 s, or six damp times, so the value has turned round and come within
        // 0.01 of -1.
        for (var i = 0; i < 60; i++) a.SetFloat("InputMagnitude", -1f, 0.2f, 0.02f);
        Assert.InRange(a.GetFloat("InputMagnitude"), -1f, -0.99f);

        // A damp time of zero skips the smoothing, so the value lands exactly on the target in one
        // call.
        a.SetFloat("InputMagnitude", 0.75f, 0f, 0.02f);
        Assert.Equal(0.75f, a.GetFloat("InputMagnitude"));
        a.SetFloat("InputMagnitude", 0f, 0.2f, 0f); // no time passed: no change
        Assert.Equal(0.75f, a.GetFloat("InputMagnitude"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameter_is_logged_once_per_animator_and_ignored()
    {
        new World().MakeCurrent();
        using var log = new LogCapture();
        var a = NewAnimator("UnknownParamHero", Controller());
        var b = NewAnimator("UnknownParamOther", Controller());
        // Each round uses the unknown name three times, in two writes and one read. Nine uses must
        // still give a single warning.
        for (var i = 0; i < 3; i++)
        {
            a.SetFloat("NoSuchParameter", 1f);
            a.SetFloat("NoSuchParameter", 1f, 0.2f, 0.02f);
            Assert.Equal(0f, a.GetFloat("NoSuchParameter"));
            a.SetFloat("IsAim", 2f); // a bool, not a float
        }
        // The first animator has already warned about this name; a second warning here shows that
        // the record of what was logged is kept per animator.
        b.SetTrigger("NoSuchParameter");

        // Matches the quoted names of both the object and the parameter, so warnings about other
        // animators or parameters are not counted.
        int Count(string who, string what) => log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(who) && e.Message.Contains(what));
        Assert.Equal(1, Count("'UnknownParamHero'", "'NoSuchParameter'"));
        Assert.Equal(1, Count("'UnknownParamHero'", "'IsAim'"));
        Assert.Equal(1, Count("'UnknownParamOther'", "'NoSuchParameter'"));
        // The float write of 2 did not reach the bool, which still has its default of true.
        Assert.True(a.GetBool("IsAim"));
    }

    [Fact]
    public void Animator_without_controller_ignores_calls_with_one_warning()
    {
        new World().MakeCurrent();
        using var log = new LogCapture();
        var go = new GameObject("NoControllerHero");
        var a = go.AddComponent<Animator>();
        a.SetTrigger("ShootingLeft");
        a.SetTrigger("ShootingLeft");
        // A read without a controller gives false and adds no message, so two writes and one read
        // share the one warning.
        Assert.False(a.GetBool("ShootingLeft"));
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("'NoControllerHero'") && e.Message.Contains("no controller")));
    }
}

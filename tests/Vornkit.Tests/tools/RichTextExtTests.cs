/*
 * Checks the extension methods that make a label count from one number to another, with or without
 * a swelling scale. Setup makes a world and a label reading "-", so a label the count has not
 * touched yet can be told from one that is counting. The tests start a count, step the world by
 * hand, and compare the recorded texts, scales and number of callbacks. Setup has to come first,
 * because it makes current the world in which the label and its routine run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class RichTextExtTests
{
    /// <summary>
    /// One eighth is exact in binary, so the frame times add up without rounding and a floored
    /// value cannot slip by one.
    /// </summary>
    const float Frame = 0.125f;

    sealed class Host : Behaviour { }

    sealed class Setup
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this world is already current
        /// when the constructor creates the label.
        /// </summary>
        public readonly World World = new World(5).MakeCurrent();
        public readonly RichText Label;
        public int Calls;
        public readonly List<string> Shown = new();
        public readonly List<Vector3> Scales = new();

        public Setup()
        {
            Label = UI.CreateUIObject("score").gameObject.AddComponent<RichText>();
            Label.text = "-";
            World.Step(Frame);
        }

        public void Done() => Calls++;

        public void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                World.Step(Frame);
                Shown.Add(Label.text);
                Scales.Add(Label.transform.localScale);
            }
        }
    }

    // Frames of 0.125 s. The first frame shows the start value, the next the value at 0 s again, then one
    // eighth of the count per frame; the last frame of the count shows the end value instead.
    [Theory]
    [InlineData(0f, 10f, 1f, "{0}", 9, "0|0|1|2|3|5|6|7|10")]
    [InlineData(10f, 0f, 1f, "{0}", 9, "10|10|8|7|6|5|3|2|0")]
    [InlineData(-0.5f, -0.5f, 0f, "{0}", 2, "-1|-1")]                // floor, not truncation
    [InlineData(9.5f, 9.5f, -1f, "{0}", 2, "9|9")]                   // no time: start and end in one step
    [InlineData(0f, 2f, 0.25f, "x{0}", 3, "x0|x0|x2")]               // a fixed prefix on every text
    [InlineData(1000f, 1234.7f, 0.25f, "{0:N0}", 3, "1000|1000|1,234")] // the specifier shows on the landed value only
    [InlineData(0f, 3f, 0.25f, "{1}", 3, "0|0|3")]                  // a format that cannot be used: plain numbers
    public void The_label_rolls_through_floored_values_to_the_end(float from, float to, float duration, string format, int frames, string expected)
    {
        var s = new Setup();
        s.Label.RouletteTextFilling(from, to, duration, 0f, s.Done, format);
        Assert.Equal("-", s.Label.text); // even without a delay, nothing changes before the next frame
        s.Steps(frames);

        Assert.Equal(expected, string.Join("|", s.Shown));
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Counting_at_an_uneven_frame_rate_never_passes_the_end_and_lands_on_it()
    {
        var s = new Setup();
        var routine = s.Label.RouletteTextFilling(0f, 10f, callback: s.Done);
        // The steps cycle through about 16.7, 20.7 and 24.7 ms, roughly 2.07 s in total, so the
        // default delay and duration together have to fit into that. int.Parse fails on "-", so
        // the count must also show a number from the first step on.
        for (var i = 0; i < 100; i++) { s.World.Step(1f / 60f + (i % 3) * 0.004f); s.Shown.Add(s.Label.text); }

        var values = s.Shown.Select(int.Parse).ToList();
        // The lower bound is the previous value, so a step backwards fails just as a value above
        // 10 does.
        for (var i = 1; i < values.Count; i++) Assert.InRange(values[i], values[i - 1], 10);
        Assert.Equal(10, values[^1]);
        Assert.False(routine!.IsRunning);
        Assert.Equal(1, s.Calls);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.3f, 3)]
    public void The_count_begins_after_the_delay_of_game_time(float delay, int framesUntilStart)
    {
        var s = new Setup();
        s.Label.RouletteTextFilling(5f, 6f, 1f, delay);
        // With framesUntilStart 1 this runs no step and the check below passes on an empty list. A
        // delay of 0.3 s lies between the second frame (0.25) and the third (0.375), so the count
        // starts in the third.
        s.Steps(framesUntilStart - 1);
        Assert.All(s.Shown, t => Assert.Equal("-", t));
        s.Steps(1);
        Assert.Equal("5", s.Label.text);
    }

    [Fact]
    public void The_label_swells_to_the_offset_at_half_time_and_is_back_at_its_scale_at_the_end()
    {
        var s = new Setup();
        s.Label.transform.localScale = new Vector3(2, 2, 1);
        s.Label.RouletteTextFillingWithScale(0f, 100f, new Vector3(0.2f, 0.2f, 0f), 1f, 0f, s.Done);
        s.Steps(9);

        // The pulse is linear both ways: at 0.125 s it is 2 + 0.2 * 0.25 = 2.05, at 0.5 s the full
        // 2.2. At 0.875 s it would be 2.05 again, but the closing frame puts back 2. Rounding
        // removes float noise before the exact comparison.
        var widths = s.Scales.Select(v => MathF.Round(v.X, 4)).ToArray();
        Assert.Equal(new[] { 2f, 2f, 2.05f, 2.1f, 2.15f, 2.2f, 2.15f, 2.1f, 2f }, widths);
        Assert.All(s.Scales, v => { Assert.Equal(v.X, v.Y); Assert.Equal(1f, v.Z); });
        Assert.Equal(new Vector3(2, 2, 1), s.Label.transform.localScale);
        Assert.Equal("100", s.Label.text);
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Without_time_the_scaled_count_lands_at_once_without_a_pulse()
    {
        var s = new Setup();
        s.Label.RouletteTextFillingWithScale(1f, 7f, new Vector3(0.5f, 0.5f, 0.5f), 0f, 0f, s.Done);
        s.Steps(2);

        Assert.Equal("7", s.Shown[0]);
        Assert.All(s.Scales, v => Assert.Equal(Vector3.One, v));
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Switching_the_label_off_stops_the_count_where_it_was()
    {
        var s = new Setup();
        s.Label.RouletteTextFillingWithScale(0f, 100f, new Vector3(1f, 1f, 0f), 1f, 0f, s.Done);
        s.Steps(4);
        s.Label.gameObject.SetActive(false);
        s.Steps(12);
        s.Label.gameObject.SetActive(true);
        s.Steps(2);

        // The fourth step shows 0.25 s of the count, hence 25 and a scale of 1 + 1 * 0.5.
        // Switching the label on again does not resume the routine, so the scale stays swollen and
        // the callback is never called.
        Assert.Equal("25", s.Label.text);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), s.Label.transform.localScale);
        Assert.Equal(0, s.Calls);
    }

    [Fact]
    public void A_count_run_on_another_host_ends_quietly_when_its_label_is_destroyed()
    {
        var s = new Setup();
        var host = new GameObject("popup").AddComponent<Host>();
        // The host owns this routine, so destroying the label does not stop it: the routine has to
        // notice the loss itself and end without a callback or an exception.
        var routine = host.StartRoutine(RichTextExt.RouletteTextFillingRoutine(s.Label, 0f, 10f, callback: s.Done));
        s.Steps(3);
        Object.Destroy(s.Label.gameObject);
        s.Steps(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, s.Calls);
        Assert.Equal(0, s.World.ExceptionCount);
    }
}

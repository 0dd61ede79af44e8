/*
 * Covers the listener lists behind UI events and the controls that raise them: button, toggle,
 * slider and option chooser, plus the geometry of filled images. Tests of input build a
 * UITestWorld, place targets under its Root and drive them with Tap, Down, MoveTo and Up, then
 * compare the values the listeners collected. The fill tests send no input and ask the image for
 * its rectangle or polygon directly.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class ControlTests
{
    /// <summary>
    /// Serves as a listener target found by method name, so its methods must stay public. Chose
    /// adds its argument, which lets the total show that the event's value arrived and not just
    /// that a call was made.
    /// </summary>
    public sealed class ClickCounter : Behaviour
    {
        public int Count;
        public void Clicked() => Count++;
        public void Chose(int index) => Count += index;
    }

    [Fact]
    public void A_copied_button_calls_its_own_copy_of_a_persistent_listener_and_no_runtime_listener_of_the_template()
    {
        var w = new UITestWorld();
        var template = GameObject.CreateTemplate("unit");
        var trt = template.AddComponent<RectTransform>();
        // Anchors and pivot at zero put the copy at the parent's lower-left corner, covering 0 to
        // 100 on both axes, so the tap at (50, 50) lands on it.
        trt.anchorMin = trt.anchorMax = trt.pivot = Vector2.Zero;
        trt.sizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The persistent listener is a component plus a method name. Instantiate points it at the
        // copy's own ClickCounter, so the tap raises the copy's count and leaves the template's at
        // 0.
        Assert.True(button.onClick.AddPersistentListener(counter, nameof(ClickCounter.Clicked)));
        var templateRuntimeCalls = 0;
        // A runtime listener is not carried over to the copy, so this counter must stay 0.
        button.onClick.AddListener(() => templateRuntimeCalls++);

        var copy = Object.Instantiate(template, w.Root);
        w.Tap(new Vector2(50, 50));

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0, templateRuntimeCalls);
        Assert.NotSame(button.onClick, copy.GetComponent<Button>()!.onClick);
    }

    [Fact]
    public void Persistent_listeners_must_name_a_real_method_and_a_throwing_listener_spares_the_others()
    {
        var w = new UITestWorld();
        using var log = new LogCapture();
        var counter = new GameObject("c").AddComponent<ClickCounter>();
        var e = new UIEvent<int>();
        Assert.False(e.AddPersistentListener(counter, "Missing"));
        Assert.True(log.Contains(LogLevel.Error, "has no public method 'Missing'"));
        Assert.True(e.AddPersistentListener(counter, nameof(ClickCounter.Chose)));
        // The throwing listener is registered between two good ones. Both of those must still
        // receive 3, while the exception goes to the world's count and does not escape from
        // Invoke.
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        var last = -1;
        e.AddListener(i => last = i);
        e.Invoke(3);
        Assert.Equal(3, counter.Count);
        Assert.Equal(3, last);
        Assert.Equal(1, w.World.ExceptionCount);
    }

    [Fact]
    public void Toggle_slider_and_option_chooser_report_their_changes()
    {
        var w = new UITestWorld();
        var toggleRt = UITestWorld.Target("toggle", w.Root, 0, 0, 100, 100);
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        w.Tap(new Vector2(50, 50));
        w.Tap(new Vector2(50, 50));
        // Changes the state without raising the event, so seen keeps its two entries although isOn
        // ends up true.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.isOn);

        var sliderRt = UITestWorld.Target("slider", w.Root, 200, 0, 400, 50);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        var fill = CreateUIObject("fill", sliderRt.transform);
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The slider spans x = 200 to 600, so x = 300 gives 100 / 400 = 0.25 and 303 gives 0.2575.
        // At 900 the raw 1.75 is clamped to 1, and the release at the same spot adds no further
        // entry.
        w.Down(new Vector2(300, 25));
        w.MoveTo(new Vector2(303, 25)); // follows at once, no drag threshold
        w.MoveTo(new Vector2(900, 25)); // past the end: clamped
        w.Up(new Vector2(900, 25));
        Assert.Equal(new[] { 0.25f, 0.2575f, 1f }, values);
        Assert.Equal(1f, fill.anchorMax.X);
        using (var log = new LogCapture())
        {
            // NaN would survive a plain clamp, so the setter has to leave the previous value in
            // place.
            slider.value = float.NaN;
            Assert.Equal(1f, slider.value);
        }

        var chooser = new GameObject("chooser").AddComponent<OptionChooser>();
        chooser.SetOptions(["English", "Deutsch", "Français"]);
        var indices = new List<int>();
        chooser.onIndexChanged.AddListener(indices.Add);
        // From index 0 of three, Previous wraps to 2 and Next wraps back to 0. Setting 7 clamps to
        // the last index, 2, and does not wrap to 1. With wrap off, Next at the end changes
        // nothing and so reports nothing.
        chooser.Previous();
        chooser.Next();
        chooser.index = 7;
        chooser.wrap = false;
        chooser.Next();
        Assert.Equal(new[] { 2, 0, 2 }, indices);
        Assert.Equal("Français", chooser.currentOption);
    }

    [Fact]
    public void Option_chooser_buttons_step_through_the_options_and_show_them()
    {
        var w = new UITestWorld();
        var holder = CreateUIObject("holder", w.Root);
        // The holder stays inactive until the options, button and label are assigned, so the
        // chooser is activated with all of them in place and shows "Low" straight away.
        holder.gameObject.SetActive(false);
        var chooser = holder.gameObject.AddComponent<OptionChooser>();
        chooser.options = new List<string> { "Low", "High" };
        chooser.nextButton = UITestWorld.Target("next", w.Root, 0, 0, 100, 100).gameObject.AddComponent<Button>();
        chooser.label = CreateUIObject("label", holder).gameObject.AddComponent<Text>();
        holder.gameObject.SetActive(true);
        Assert.Equal("Low", chooser.label.text);
        w.Tap(new Vector2(50, 50));
        Assert.Equal("High", chooser.label.text);
    }

    /// <summary>
    /// The bar is 100 x 40. Origin 0 keeps the left or bottom part, origin 1 the right or top part:
    /// a horizontal 0.25 from origin 1 is 25 wide and starts at 100 - 25 = 75. The uv rectangle is
    /// the same cut as fractions, here 0.75 and 0.25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 1.5f, 0f, 0f, 100f, 40f)] // fill amounts are clamped to 1
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, int origin, float amount,
        float x, float y, float width, float height)
    {
        var w = new UITestWorld();
        var image = UITestWorld.Target("bar", w.Root, 0, 0, 100, 40);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Assert.True(image.GetFilledRect(out var rect, out var uv));
        Assert.Equal(new Rect(x, y, width, height), rect);
        Assert.Equal(new Rect(x / 100f, y / 40f, width / 100f, height / 40f), uv);
    }

    [Fact]
    public void A_radial_fill_is_a_fan_from_the_centre_through_the_corners_it_passes()
    {
        var w = new UITestWorld();
        var image = UITestWorld.Target("ring", w.Root, 0, 0, 100, 100);
        // A centred pivot makes the rectangle run from -50 to 50 on both axes, so the fan's centre
        // is (0, 0).
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2; // from the top, clockwise
        image.fillAmount = 0.375f; // 135 degrees: through the top-right corner to the middle of the bottom-right quarter
        // A full turn from the middle of an edge needs the centre, the start, four corners and the
        // end, which makes seven points. At 135 degrees the end falls exactly on the bottom-right
        // corner and is listed once, hence four.
        Span<Vector2> points = stackalloc Vector2[7];
        var n = image.GetRadialFillPolygon(points);
        Assert.Equal(4, n);
        Assert.Equal(Vector2.Zero, points[0]);
        Assert.Equal(new Vector2(0, 50), Round(points[1]));
        Assert.Equal(new Vector2(50, 50), Round(points[2]));
        Assert.Equal(new Vector2(50, -50), Round(points[3]));

        // An empty fill yields no points at all, not a lone centre.
        image.fillAmount = 0f;
        Assert.Equal(0, image.GetRadialFillPolygon(points));
    }

    /// <summary>
    /// Rounds to three decimals so that float error in the computed edge points does not break
    /// exact comparison.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}

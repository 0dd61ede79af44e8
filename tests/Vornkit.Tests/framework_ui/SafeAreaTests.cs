/*
 * Checks how UltraWideScreenSupport turns a safe area in pixels into offsets on each canvas root.
 * Each test sets the screen size and safe area first, then adds the canvases and the component,
 * starts the tree and steps one frame before reading the offsets. The expected insets are in
 * canvas units, with 1920 units standing for the full pixel height.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Quillmere.FrameworkUI;

namespace Vornkit.Tests.FrameworkUI;

public class SafeAreaTests
{
    [Theory]
    [InlineData(1080, 2340, 100f, 2140f, 82.05128f)]  // a tall phone: 1920 x 100 / 2340 at both ends
    [InlineData(1080, 2340, 0f, 2340f, 0f)]          // tall, but nothing covered
    [InlineData(1080, 1920, 100f, 1720f, 0f)]        // aspect 0.5625: left alone
    [InlineData(2340, 1080, 100f, 880f, 0f)]         // landscape: never adjusted
    public void Every_canvas_root_is_pulled_in_by_the_converted_insets_only_on_tall_portrait_screens(
        int width, int height, float safeY, float safeHeight, float expectedInset)
    {
        var tree = new UITree(width, height);
        WorldHost.For(tree.World).SetSafeArea(new Rect(0, safeY, width, safeHeight));
        var menu = tree.AddCanvas("Menu");
        // One canvas is left inactive to show that it is adjusted as well.
        var hud = tree.AddCanvas("Hud", active: false);
        tree.RootObject.AddComponent<UltraWideScreenSupport>();
        tree.Start();
        tree.Step();

        foreach (var canvas in new[] { menu, hud })
        {
            Assert.Equal(expectedInset, canvas.Root!.offsetMin.Y, 3);
            // offsetMax counts from the top edge, so pulling the top inwards makes it negative.
            Assert.Equal(-expectedInset, canvas.Root.offsetMax.Y, 3);
            Assert.Equal(0f, canvas.Root.offsetMin.X);
            Assert.Equal(0f, canvas.Root.offsetMax.X);
        }
    }

    [Fact]
    public void The_top_inset_is_half_of_all_the_height_left_out_whatever_the_real_top()
    {
        var tree = new UITree(1080, 2340);
        WorldHost.For(tree.World).SetSafeArea(new Rect(0, 0, 1080, 2100)); // all 240 px at the top
        var menu = tree.AddCanvas("Menu");
        tree.RootObject.AddComponent<UltraWideScreenSupport>();
        tree.Start();
        tree.Step();
        Assert.Equal(Vector2.Zero, menu.Root!.offsetMin);
        // The safe area starts at 0, so the bottom stays put. The top gets half of the missing 240
        // px: 120 x 1920 / 2340 = 98.46 units, not the 196.9 that the full 240 px would give.
        Assert.Equal(-1920f * 120f / 2340f, menu.Root.offsetMax.Y, 3);
    }
}

/*
 * Checks that a window placement survives from one run to the next and that unusable ones are
 * refused. A placement is saved as a record in a SettingsStore and loaded through a second store
 * over the same folder, so only what reached the disk can come back. Broken records are written
 * straight into the store to drive the fallback, and monitor rectangles are passed in by hand, so
 * no window is needed.
 */
using Engine.Content;
using Engine.Desktop.Hosting;
using Engine.Mathematics;

namespace Engine.Desktop.Tests.Headless;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row starts with a folder of
    /// its own and sees no record from another row.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "quillmere-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a case that left no folder behind ends
        // quietly too.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_saved_placement_is_read_back_by_the_next_run()
    {
        new WindowPlacement(120, 80, 720, 1280).Save(new SettingsStore(folder));
        var next = WindowPlacement.Load(new SettingsStore(folder)); // a later process opens the file anew
        Assert.Equal(new WindowPlacement(120, 80, 720, 1280), next);
        Assert.True(next.hasPosition);
    }

    [Theory]
    [InlineData(null)]                                                   // nothing stored: a first start
    [InlineData("{broken")]
    [InlineData("null")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":540}")]                      // a field missing
    [InlineData("{\"x\":0,\"y\":0,\"width\":0,\"height\":960}")]         // an impossible size
    [InlineData("{\"x\":0,\"y\":0,\"width\":540,\"height\":99999}")]
    [InlineData("{\"x\":\"left\",\"y\":0,\"width\":540,\"height\":960}")]
    public void A_missing_or_broken_record_falls_back_to_the_default_size(string? stored)
    {
        var store = new SettingsStore(folder);
        if (stored is not null) store.SetString(WindowPlacement.EntryName, stored);
        using var log = new LogCapture();
        var placement = WindowPlacement.Load(store);
        Assert.Equal(WindowHost.DefaultWidth, placement.width);
        Assert.Equal(WindowHost.DefaultHeight, placement.height);
        Assert.False(placement.hasPosition);
        // Ties the warning to the input in both directions: the null row must log nothing, while
        // each stored but unusable record must be reported.
        Assert.Equal(stored is not null, log.Contains(LogLevel.Warning, "window placement is unreadable"));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 100, true)]     // on the second monitor
    [InlineData(-400, 100, false)]    // left of every monitor: the screen it was on is gone
    [InlineData(100, 1075, false)]    // the title bar below the bottom edge
    public void A_position_is_restored_only_when_the_title_bar_lands_on_a_monitor(int x, int y, bool restored)
    {
        // The second monitor covers x from 1920 up to 3200, so x = 2000 lands on it. At x = -400 a
        // window 540 wide still reaches x = 140, yet it must be refused: overlapping a monitor a
        // little is not enough.
        var monitors = new[] { new Rect(0, 0, 1920, 1080), new Rect(1920, 0, 1280, 1024) };
        Assert.Equal(restored, new WindowPlacement(x, y, 540, 960).IsOnScreen(monitors));
        Assert.False(WindowPlacement.Default.IsOnScreen(monitors));
    }
}

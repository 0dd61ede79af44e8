// WindowPlacement: where the window was and how large, kept in the settings store between runs.
// Contract: Load gives the stored placement, or the default size with no position (the system places the
// window) when nothing is stored; a record that does not parse or holds an impossible size is reported
// with a warning and the default is used. A position is only restored when the window's title bar would
// land on one of the monitors, so an unplugged screen never hides the window.
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Mathematics;

namespace Engine.Desktop.Hosting;

public sealed record WindowPlacement(int x, int y, int width, int height, bool hasPosition = true)
{
    public const string EntryName = "windowPlacement";
    public const int MinSize = 100;
    public const int MaxSize = 8192;
    const int MaxOffset = 65536;

    public static WindowPlacement Default => new(0, 0, WindowHost.DefaultWidth, WindowHost.DefaultHeight, hasPosition: false);

    public static WindowPlacement Load(SettingsStore store)
    {
        if (!store.HasKey(EntryName)) return Default;
        var text = store.GetString(EntryName);
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text);
            if (stored is not null && stored.width is >= MinSize and <= MaxSize && stored.height is >= MinSize and <= MaxSize
                && Math.Abs(stored.x) <= MaxOffset && Math.Abs(stored.y) <= MaxOffset)
                return new WindowPlacement(stored.x, stored.y, stored.width, stored.height);
        }
        catch (JsonException) { }
        Log.Warning($"The stored window placement is unreadable; the window opens at {WindowHost.DefaultWidth} x {WindowHost.DefaultHeight}.");
        return Default;
    }

    public void Save(SettingsStore store) =>
        store.SetString(EntryName, JsonSerializer.Serialize(new Stored { x = x, y = y, width = width, height = height }));

    /// <summary>Whether the window's top strip (where its title bar is) lies on one of the monitors.</summary>
    public bool IsOnScreen(IReadOnlyList<Rect> monitors)
    {
        if (!hasPosition) return false;
        var grip = new Rect(x + Math.Min(width, 40) / 2f, y + 5f, 1f, 1f); // a point just inside the top-left
        foreach (var m in monitors)
            if (grip.x >= m.x && grip.x < m.x + m.width && grip.y >= m.y && grip.y < m.y + m.height) return true;
        return false;
    }

    sealed class Stored
    {
        [JsonRequired] public int x { get; set; }
        [JsonRequired] public int y { get; set; }
        [JsonRequired] public int width { get; set; }
        [JsonRequired] public int height { get; set; }
    }
}

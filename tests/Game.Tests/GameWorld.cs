using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Services;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests;

/// <summary>Records design events instead of writing them.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public int Initializations;
    public readonly List<string> Events = new();
    public void Initialize() => Initializations++;
    public void DesignEvent(string id) => Events.Add(id);
}

/// <summary>
/// The real gameplay scene in a world of its own, with a throw-away settings folder and a recording
/// analytics client, so tests never touch the player's files.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World World;
    public readonly RecordingAnalytics Analytics = new();
    public readonly string SettingsFolder;
    readonly IDisposable prefs;
    readonly IDisposable analytics;

    public GameWorld(int seed = 1, Action<SettingsStore>? seedSettings = null)
    {
        // The game names itself before anything opens its settings (the interface's injection reaches them).
        Product.Start(GameIdentity.Quillmere);
        SettingsFolder = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        var store = new SettingsStore(SettingsFolder);
        prefs = Prefs.Use(store);
        analytics = Quillmere.Core.Analytics.Use(Analytics);
        seedSettings?.Invoke(store);
        World = new World(seed);
        World.MakeCurrent();
        Scenes.Register(World);
        World.LoadSceneNow(Scenes.Gameplay);
    }

    public Level Level => Object.FindAnyObjectByType<Level>()!;
    public CharacterFactory Factory => Level.characterFactory!;
    public Player Player => Factory.Player!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void Reload()
    {
        World.RequestSceneLoad(Scenes.Gameplay);
        Step();
    }

    public void Dispose()
    {
        analytics.Dispose();
        prefs.Dispose();
        try { Directory.Delete(SettingsFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

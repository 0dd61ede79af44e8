// Analytics: the game's door to the analytics client. Contract: PlayerLevelUp(n) sends the one design
// event "player:levelUp_" + n (n counted from 1, invariant digits). Key decision: the client is the
// local file client by default; Use(client) puts another in front of it for the calling thread only, so
// tests never write to the player's data folder and never share a client.
using System.Globalization;
using Engine.Services;

namespace Quillmere.Core;

public static class Analytics
{
    public const string LevelUpPrefix = "player:levelUp_";

    static readonly object gate = new();
    static readonly ThreadLocal<IAnalytics?> threadClient = new();
    static IAnalytics? shared;

    public static IAnalytics Client
    {
        get
        {
            if (threadClient.Value is { } local) return local;
            lock (gate) return shared ??= FileAnalytics.FromEnvironment();
        }
    }

    /// <summary>Makes <paramref name="client"/> this thread's client until the returned scope is disposed.</summary>
    public static IDisposable Use(IAnalytics client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var previous = threadClient.Value;
        threadClient.Value = client;
        return new Restore(() => threadClient.Value = previous);
    }

    public static void Initialize() => Client.Initialize();

    public static void PlayerLevelUp(int currentLevel) =>
        Client.DesignEvent(LevelUpPrefix + currentLevel.ToString(CultureInfo.InvariantCulture));

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

// BestRunStore: the best run so far, kept as JSON under one entry of the settings store.
// Contract: Load gives null when nothing is stored; a record that does not parse or holds impossible
// figures (negative, not finite) is reported with a warning and treated as none, so the next finished run
// replaces it. Key decision: the record is plain JSON, not encrypted: it is a score, not a secret.
using System.Text.Json;
using Engine;
using Engine.Content;

namespace Quillmere.Core;

public static class BestRunStore
{
    public const string EntryName = "bestRun";

    public static RunRecord? Load()
    {
        if (!Prefs.HasKey(EntryName)) return null;
        var text = Prefs.GetString(EntryName);
        try
        {
            var record = JsonSerializer.Deserialize<RunRecord>(text);
            if (record is not null && double.IsFinite(record.survivalSeconds) && record.survivalSeconds >= 0 && record.kills >= 0 && record.level >= 1)
                return record;
        }
        catch (JsonException) { }
        Log.Warning($"The stored best run is unreadable and is ignored: '{Shorten(text)}'.");
        return null;
    }

    /// <summary>Keeps the run when it beats the stored best; true when it is the new best.</summary>
    public static bool Offer(RunRecord run, out RunRecord best)
    {
        var stored = Load();
        if (!run.Beats(stored)) { best = stored!; return false; }
        Prefs.SetString(EntryName, JsonSerializer.Serialize(run));
        best = run;
        return true;
    }

    static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}

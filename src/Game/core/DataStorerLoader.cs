// DataStorerLoader: the saved-progress factory of the application scope. Reads "dataStorer" from the
// encrypted settings with the default "null"; "null" means the defaults, any other text is the record's
// JSON object. Key decision: a text that is not a JSON object (or not valid JSON at all) gives the defaults
// with a warning and leaves the stored entry as it was, so a damaged entry never stops the game and is
// never overwritten by it.
using System.Text.Json;
using Engine;
using Engine.Content;

namespace Quillmere.Core;

public static class DataStorerLoader
{
    public static DataStorer Load(EncryptedSettings settings)
    {
        var text = settings.GetString(DataStorer.EntryName, "null");
        if (text == "null") return new DataStorer();
        if (!IsJsonObject(text) || !Json.TryFromJson<DataStorer>(text, out var record, out var error) || record is null)
        {
            Log.Warning($"Saved progress \"{DataStorer.EntryName}\" is not a JSON object of the record; using the defaults and leaving the entry as it is.");
            return new DataStorer();
        }
        record.OnAfterDeserialize();
        return record;
    }

    static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

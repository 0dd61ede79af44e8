// DataStorer: the saved-progress record shared by the whole application; stored as the JSON object
// {"currentLevelId":1} in the encrypted entry "dataStorer". The game reads it once and never writes it.
namespace Quillmere.Core;

[Serializable]
public sealed class DataStorer
{
    public const string EntryName = "dataStorer";

    public int currentLevelId = 1;

    public int CurrentLevel
    {
        get => currentLevelId;
        set => currentLevelId = value;
    }

    /// <summary>Called once right after the record is read from its stored text.</summary>
    public void OnAfterDeserialize()
    {
    }
}

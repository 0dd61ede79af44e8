// LevelSettings: a level's settings asset; it has no fields yet and nothing reads it.
namespace Quillmere.Core;

[Serializable]
public sealed class LevelSettings
{
}

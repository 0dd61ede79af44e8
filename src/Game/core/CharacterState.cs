namespace Quillmere.Core;

/// <summary>The movement controller's states; only Default runs any movement logic.</summary>
public enum CharacterState
{
    Default = 0,
}

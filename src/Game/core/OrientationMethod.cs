namespace Quillmere.Core;

/// <summary>What the character turns to face.</summary>
public enum OrientationMethod
{
    TowardsCamera = 0,
    TowardsMovement = 1,
    TowardsTarget = 2,
}

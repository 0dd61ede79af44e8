namespace Quillmere.Core;

/// <summary>How the character's up direction is corrected after it turns.</summary>
public enum BonusOrientationMethod
{
    None = 0,
    TowardsGravity = 1,
    TowardsGroundSlopeAndGravity = 2,
}

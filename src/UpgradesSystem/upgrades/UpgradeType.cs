namespace Quillmere.Core;

/// <summary>The kind of an upgrade; stored as its number, so the values never change.</summary>
public enum UpgradeType
{
    Damage = 0,
    Orbit = 1,
    Kiss = 2,
}

namespace Quillmere.Core;

/// <summary>The moments of play that have a sound.</summary>
public enum SoundCue
{
    Shot,
    Hit,
    BurgerDeath,
    KamikazeBlast,
    Kiss,
    Heal,
    LevelUp,
    Button,
    GameOver,
}

namespace Quillmere.Lang;

/// <summary>A language of the game; its name is also its folder and file name under "Lang/".</summary>
public enum Language
{
    English = 0,
    Spanish = 1,
    PortuguesePortugal = 2,
    PortugueseBrazil = 3,
    Russian = 4,
    Turkish = 5,
    German = 6,
    Italian = 7,
}

// GameIdentity: who this game is to the engine: its name (the window title), the folder its settings and
// data live in, and the environment variables named after it (QUILLMERE_CONFIG_DIR, QUILLMERE_DATA_DIR,
// QUILLMERE_SETTINGS_KEY, QUILLMERE_ANALYTICS). Given to the engine first thing in Program.Main.
using Engine.Services;

namespace Quillmere.Core;

public static class GameIdentity
{
    public static readonly ProductIdentity Quillmere = new("Quillmere");
}

// GameSounds: the scene's sound player. It turns the game's events into the bank's effects (shots, hits,
// kisses and blasts arrive as cues from the code that makes them; deaths, heals, level-ups, buttons and the
// game over from the events the game already raises) and plays the music loop from the scene's start to the
// game over. Contract: at start it applies the stored sound switch to the world's audio; a cue repeated
// within its minimum gap of real time is played once (a volley of hits in one frame is one sound), so busy
// fights do not pile up voices.
// Key decision: one effects source and one music source for the whole scene, so a burger's death sound is
// not cut off by the burger's object being destroyed.
using Engine;
using Engine.Audio;
using Quillmere.Core;
using Quillmere.FrameworkUI;

namespace Quillmere.Content.Sounds;

public sealed class GameSounds : Behaviour
{
    public const float MusicVolume = 0.3f;

    static readonly float[] Volumes = [0.35f, 0.4f, 0.6f, 0.85f, 0.5f, 0.6f, 0.7f, 0.45f, 0.8f];
    static readonly float[] MinimumGaps = [0.06f, 0.05f, 0.05f, 0.05f, 0.05f, 0f, 0f, 0f, 0f];

    public AudioSource? effects;
    public AudioSource? music;

    [NonSerialized] Level? level;
    [NonSerialized] CharacterFactory? factory;
    [NonSerialized] Player? listenedPlayer;
    [NonSerialized] readonly float[] lastPlayed = new float[Volumes.Length];
    [NonSerialized] Action<SoundCue>? cuePlayer;
    [NonSerialized] bool subscribed;

    /// <summary>Adds the scene's sound object, its two sources and this player.</summary>
    public static GameSounds Create()
    {
        var gameObject = new GameObject("Sounds");
        var sounds = gameObject.AddComponent<GameSounds>();
        sounds.effects = gameObject.AddComponent<AudioSource>();
        sounds.music = gameObject.AddComponent<AudioSource>();
        sounds.music.clip = GameSoundBank.Music;
        sounds.music.loop = true;
        sounds.music.volume = MusicVolume;
        return sounds;
    }

    public void Construct(Level level, CharacterFactory factory)
    {
        this.level = level;
        this.factory = factory;
        Subscribe();
    }

    protected override void OnEnable()
    {
        Array.Fill(lastPlayed, float.NegativeInfinity);
        Subscribe();
    }

    protected override void OnStart()
    {
        AudioListener.mute = SoundSetting.IsMuted;
        music?.Play();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        if (World is { } world && cuePlayer is not null) SoundCues.Unregister(world, cuePlayer);
        Enemy.OnDie -= Enemy_OnDie;
        UIButton.OnAnyClick -= UIButton_OnAnyClick;
        if (level is not null)
        {
            level.OnGameStarted -= Level_OnGameStarted;
            level.OnGameOver -= Level_OnGameOver;
        }
        if (factory is not null) factory.OnPlayerSpawned -= CharacterFactory_OnPlayerSpawned;
        ListenTo(null);
    }

    public void Play(SoundCue cue)
    {
        var i = (int)cue;
        // A cue from another world's frame (class-wide events reach every world in a process) is not ours.
        if (i < 0 || i >= Volumes.Length || effects is null || Engine.World.Current != World) return;
        var now = Time.unscaledTime;
        if (now - lastPlayed[i] < MinimumGaps[i]) return;
        lastPlayed[i] = now;
        effects.PlayOneShot(GameSoundBank.Effect(cue), Volumes[i]);
    }

    void Subscribe()
    {
        if (subscribed || level is null || factory is null || !isActiveAndEnabled || World is not { } world) return;
        subscribed = true;
        SoundCues.Register(world, cuePlayer ??= Play);
        Enemy.OnDie += Enemy_OnDie;
        UIButton.OnAnyClick += UIButton_OnAnyClick;
        level.OnGameStarted += Level_OnGameStarted;
        level.OnGameOver += Level_OnGameOver;
        factory.OnPlayerSpawned += CharacterFactory_OnPlayerSpawned;
        ListenTo(factory.Player);
    }

    void ListenTo(Player? player)
    {
        if (listenedPlayer == player) return;
        if (listenedPlayer is not null)
        {
            if (listenedPlayer.health is not null) listenedPlayer.health.OnHeal -= Health_OnHeal;
            if (listenedPlayer.PlayerLevel is not null) listenedPlayer.PlayerLevel.OnLevelUp -= PlayerLevel_OnLevelUp;
        }
        listenedPlayer = player;
        if (player is null) return;
        if (player.health is not null) player.health.OnHeal += Health_OnHeal;
        if (player.PlayerLevel is not null) player.PlayerLevel.OnLevelUp += PlayerLevel_OnLevelUp;
    }

    // Both class-wide events are shared by every world of the process; only this world's count.
    bool Mine(object? sender) => sender is Object o && o.World == World;

    void Enemy_OnDie(object? sender, EventArgs e)
    {
        if (Mine(sender)) Play(SoundCue.BurgerDeath);
    }

    void UIButton_OnAnyClick(object? sender, EventArgs e)
    {
        if (Mine(sender)) Play(SoundCue.Button);
    }

    void Level_OnGameStarted(object? sender, EventArgs e) => music?.Play();

    void Level_OnGameOver(object? sender, EventArgs e)
    {
        music?.Stop();
        Play(SoundCue.GameOver);
    }

    void CharacterFactory_OnPlayerSpawned(object? sender, EventArgs e) => ListenTo(factory?.Player);

    void Health_OnHeal(object? sender, EventArgs e) => Play(SoundCue.Heal);

    void PlayerLevel_OnLevelUp(object? sender, EventArgs e) => Play(SoundCue.LevelUp);
}

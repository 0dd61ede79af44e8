/*
 * Checks that play, and direct SoundCues calls, start the right clips in the AudioSystem. Heard
 * steps the game and, after each frame, adds the names of the clips started in it, so Names keeps
 * them in order. That list covers a single frame, so frames stepped on the game directly are
 * missed unless Collect follows. The tests cover a whole match, repeated cues within a frame, and
 * muting both by the button and from a stored setting.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Quillmere.Autoplay;
using Game.Tests.Screens;
using Quillmere.Content.Sounds;
using Quillmere.Core;

namespace Game.Tests.Sound;

// A match kills burgers, and Enemy.OnDie is class-wide.
[Collection(Game.Tests.Core.EnemyDeaths.Name)]
public class GameSoundsTests
{
    /// <summary>The names of the clips started in each frame stepped through it.</summary>
    sealed class Heard(GameWorld game)
    {
        public readonly List<string> Names = new();
        public AudioSystem Audio => game.World.GetSystem<AudioSystem>();

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                game.Step();
                Collect();
            }
        }

        public void Collect()
        {
            foreach (var v in Audio.StartedThisFrame) Names.Add(v.clip.name);
        }
    }

    [Fact]
    public void A_match_sounds_its_shots_hits_deaths_level_up_heal_buttons_and_game_over_over_the_music()
    {
        using var s = new ScreensWorld();
        var heard = new Heard(s.Game);
        heard.Collect();
        Assert.Contains(heard.Audio.Voices, v => v.loop && v.clip == GameSoundBank.Music);

        var at = ScreenTapper.ScreenCentre((Engine.UI.RectTransform)s.Button("Play Button").transform);
        // Press and release are written out because ScreensWorld.Tap steps the game itself, and
        // Heard would miss the clips started in its first frame.
        WorldHost.For(s.Game.World).SetPointer(ScreenTapper.PointerId, at, true);
        heard.Step();
        WorldHost.For(s.Game.World).SetPointer(ScreenTapper.PointerId, at, false);
        heard.Step();
        Assert.Contains("Button", heard.Names);

        // Plays in blocks of 30 frames until the first level is gained, and gives up after 240
        // blocks, 7200 frames or 120 s of game time. The level is checked only between blocks.
        for (var i = 0; i < 240 && s.Game.Player.PlayerLevel!.Level == 0; i++) heard.Step(30);
        Assert.Contains("Shot", heard.Names);
        Assert.Contains("Hit", heard.Names);
        Assert.Contains("BurgerDeath", heard.Names);
        Assert.Contains("LevelUp", heard.Names);

        s.Game.Player.GetComponent<Health>()!.Heal(1);
        // No frame is stepped after the heal, so this can add the last frame's names a second
        // time. Only the last entry is compared for that reason, here and after the kill.
        heard.Collect();
        Assert.Equal("Heal", heard.Names[^1]);

        s.KillPlayer();
        heard.Collect();
        Assert.Equal("GameOver", heard.Names[^1]);
        // The music is the looping voice, so this shows that game over stops it.
        Assert.DoesNotContain(heard.Audio.Voices, v => v.loop);
        Assert.Equal(heard.Audio.PlayedCount, s.Game.World.Stats.Get(AudioSystem.SoundsPlayedStat));
    }

    [Fact]
    public void A_volley_of_one_cue_in_a_frame_is_one_sound_and_the_blast_and_kiss_cues_reach_the_speaker()
    {
        using var game = new GameWorld();
        game.Step(2);
        var heard = new Heard(game);
        for (var i = 0; i < 5; i++) SoundCues.Play(SoundCue.Hit);
        SoundCues.Play(SoundCue.KamikazeBlast);
        SoundCues.Play(SoundCue.Kiss);
        heard.Collect();
        // The exact list shows that five Hit calls gave one sound, and that the limit is per cue,
        // since the other two still play in the same frame.
        Assert.Equal(["Hit", "KamikazeBlast", "Kiss"], heard.Names);
        heard.Step(6); // 0.1 s later the same cue sounds again
        SoundCues.Play(SoundCue.Hit);
        heard.Collect();
        Assert.Equal(2, heard.Names.Count(n => n == "Hit"));
    }

    [Fact]
    public void The_sound_switch_mutes_everything_is_remembered_and_a_new_run_starts_muted()
    {
        string folder;
        using (var s = new ScreensWorld())
        {
            var heard = new Heard(s.Game);
            s.Ui.ShowSettings();
            s.Game.Step();
            s.Settings.ClickSoundButtonHandler();
            Assert.True(AudioListener.mute);
            SoundCues.Play(SoundCue.Shot);
            heard.Collect();
            Assert.Empty(heard.Names);
            // Muting works in two ways: a new cue starts no clip, while voices already playing go
            // on at an effective volume of 0.
            Assert.All(heard.Audio.Voices, v => Assert.Equal(0f, heard.Audio.EffectiveVolume(v)));
            Assert.Equal(1, Engine.Content.Prefs.GetInt(SoundSetting.Key));
            folder = s.Game.SettingsFolder;
        }

        // Starts from a stored value of 1, the value the button wrote above. The differing folders
        // checked at the end show that the mute comes from this seed and not from files of the
        // first run.
        using var next = new GameWorld(seedSettings: store => store.SetInt(SoundSetting.Key, 1));
        next.Step();
        var audio = next.World.GetSystem<AudioSystem>();
        Assert.True(audio.muted);
        Assert.Contains(audio.Voices, v => v.loop);
        Assert.All(audio.Voices, v => Assert.Equal(0f, audio.EffectiveVolume(v)));
        Assert.NotEqual(folder, next.SettingsFolder);
    }
}

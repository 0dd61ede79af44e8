/*
 * Checks how AudioSource, AudioClip, AudioListener and AudioSystem work together: a play becomes a
 * voice in the system, and steps of the world end it and free it for reuse. Source supplies a
 * fresh current world with one speaker, and the tests play, step and read the system's voices,
 * per-frame lists and counters. StartedThisFrame has to be read before the next step, which
 * empties it.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    const int Rate = 10000;

    /// <summary>
    /// The samples are all silence; only their number matters, as it sets the length: 0.5 seconds
    /// is 5000 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * Rate)], Rate);

    static (World, AudioSource, AudioSystem) Source(bool loop = false, float seconds = 0.5f)
    {
        var world = new World(1).MakeCurrent();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = Clip("beep", seconds);
        source.loop = loop;
        return (world, source, world.GetSystem<AudioSystem>());
    }

    [Fact]
    public void A_play_is_listed_for_its_frame_only_and_counted_in_the_run_figures()
    {
        var (world, source, audio) = Source();
        world.Step(0.01f);
        source.Play();
        source.PlayOneShot(Clip("other", 0.1f), 0.5f);
        Assert.Equal(["beep", "other"], audio.StartedThisFrame.Select(v => v.clip.name));
        Assert.Equal(0.5f, audio.StartedThisFrame[1].volume);
        world.Step(0.01f);
        Assert.Empty(audio.StartedThisFrame);
        // The totals outlive the frame list: both still say 2 after the step that emptied it.
        Assert.Equal(2, audio.PlayedCount);
        Assert.Equal(2, world.Stats.Get(AudioSystem.SoundsPlayedStat));
    }

    [Fact]
    public void Ended_one_shots_leave_their_source_before_another_source_reuses_them()
    {
        var (world, first, audio) = Source();
        var second = new GameObject("other speaker").AddComponent<AudioSource>();
        second.clip = Clip("loop", 0.2f);
        second.loop = true;
        var shot = Clip("shot", 0.01f);
        first.PlayOneShot(shot);
        var firstVoice = audio.StartedThisFrame[0];
        // The id is copied out because the voice object is reused and its id overwritten; reading
        // it from firstVoice later would give the new one.
        var firstId = firstVoice.id;
        // One step of 0.02 outlasts the 0.01 clip and ends the shot. The second step lets the
        // frame that listed the voice as stopped pass, after which the voice can be reused.
        world.Step(0.02f);
        Assert.False(first.isPlaying);
        world.Step(0.02f);
        second.Play();

        // The ended voice is reused under a new id; the source that played it must not take it for its own.
        Assert.Same(firstVoice, audio.StartedThisFrame[0]);
        Assert.NotEqual(firstId, firstVoice.id);
        Assert.False(first.isPlaying);
        // The first source still had this voice object once, so its Stop must not silence what the
        // second source now plays on it.
        first.Stop();
        Assert.True(second.isPlaying);
        Assert.Single(audio.Voices);
    }

    [Fact]
    public void Sounds_started_frame_after_frame_reuse_a_few_voices_and_keep_distinct_ids()
    {
        var (world, source, audio) = Source();
        var shot = Clip("shot", 0.05f);
        // Compares by reference, so the set counts distinct voice objects. The ids are tracked
        // apart, because one object carries many ids over the run.
        var objects = new HashSet<AudioVoice>(ReferenceEqualityComparer.Instance);
        var ids = new HashSet<long>();
        for (var i = 0; i < 200; i++)
        {
            source.PlayOneShot(shot);
            source.PlayOneShot(shot);
            foreach (var v in audio.StartedThisFrame)
            {
                objects.Add(v);
                Assert.True(ids.Add(v.id), "a reused voice kept an old id");
            }
            world.Step(0.02f);
        }
        // Two sounds a frame lasting three frames, plus the ones waiting out the frame that listed them stopped.
        Assert.InRange(objects.Count, 6, 10);
        Assert.Equal(400, audio.PlayedCount);
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_of_real_time_even_while_the_game_is_paused()
    {
        var (world, source, audio) = Source(seconds: 0.5f);
        source.Play();
        // A zero time scale halts game time but not the sound, which ends by the time passed to
        // Step. Four steps reach 0.4 of the 0.5 seconds; the last brings it to 0.51, clear of
        // rounding at the exact end.
        Time.timeScale = 0f;
        for (var i = 0; i < 4; i++) world.Step(0.1f);
        Assert.True(source.isPlaying);
        world.Step(0.11f);
        Assert.False(source.isPlaying);
        Assert.Single(audio.StoppedThisFrame);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_a_second_play_does_not_restart_it()
    {
        var (world, source, audio) = Source(loop: true, seconds: 0.2f);
        source.Play();
        // Ten steps cover a full second, five times the clip's length, so a sound that did not
        // loop would be long over.
        for (var i = 0; i < 10; i++) world.Step(0.1f);
        source.Play();
        Assert.Single(audio.Voices);
        Assert.Equal(1, audio.PlayedCount);
        source.Stop();
        Assert.False(source.isPlaying);
        // Stop takes effect at once: the voice is listed as stopped and gone from Voices without a
        // step.
        Assert.Single(audio.StoppedThisFrame);
        Assert.Empty(audio.Voices);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_source_that_goes_away_stops_its_sounds(string how)
    {
        var (world, source, audio) = Source(loop: true);
        source.Play();
        world.Step(0.01f);
        switch (how)
        {
            case "disable": source.enabled = false; break;
            case "deactivate": source.gameObject.SetActive(false); break;
            default: Object.Destroy(source.gameObject); break;
        }
        // Gives each of the three ways a frame to take effect before the voices are checked.
        world.Step(0.01f);
        Assert.Empty(audio.Voices);
        // Playing on a source that is disabled, inactive or destroyed must start nothing and must
        // not throw.
        source.Play();
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void Muted_one_shots_are_not_started_and_a_muted_loop_keeps_playing_silently()
    {
        var (world, source, audio) = Source(loop: true);
        AudioListener.mute = true;
        // While muted, the loop still gets a voice, so it can be heard once the mute is lifted.
        // The one-shot gets none and is not counted, which is why the statistic below is 1.
        source.Play();
        source.PlayOneShot(Clip("shot", 0.1f));
        Assert.Single(audio.Voices);
        Assert.True(audio.Voices[0].loop);
        Assert.Equal(0f, audio.EffectiveVolume(audio.Voices[0]));
        Assert.Equal(1, world.Stats.Get(AudioSystem.SoundsPlayedStat));

        AudioListener.mute = false;
        source.volume = 0.4f;
        AudioListener.volume = 0.5f;
        // Source and listener volume multiply: 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f, audio.EffectiveVolume(audio.Voices[0]), 5);
        source.PlayOneShot(Clip("shot", 0.1f));
        // The loop and the new shot make two; the shot refused while muted does not come back.
        Assert.Equal(2, audio.Voices.Count);
    }

    /// <summary>
    /// NaN needs its own case, since every ordered comparison with it is false and a plain clamp
    /// would let it through. It must become 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_kept_within_0_and_1(float set, float expected)
    {
        var (_, source, _) = Source();
        source.volume = set;
        AudioListener.volume = set;
        Assert.Equal(expected, source.volume);
        Assert.Equal(expected, AudioListener.volume);
    }

    [Fact]
    public void A_clip_cleans_its_samples_and_refuses_degenerate_input()
    {
        // Finite samples are clamped to -1..1, while NaN and infinity become 0, so infinity does
        // not turn into a full-scale 1.
        var clip = AudioClip.Create("raw", [float.NaN, 2f, -3f, 0.25f, float.PositiveInfinity], Rate);
        Assert.Equal([0f, 1f, -1f, 0.25f, 0f], clip.Samples.ToArray());
        // Five samples at 10000 per second last 0.0005 seconds.
        Assert.Equal(0.0005f, clip.length, 6);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("empty", [], Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("slow", [0f], 100));
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var (_, source, audio) = Source();
        source.clip = null;
        source.Play();
        // A null clip is ignored without an exception, both as the source's own clip and as an
        // argument.
        source.PlayOneShot(null);
        Assert.Empty(audio.Voices);
        Assert.False(source.isPlaying);
    }
}

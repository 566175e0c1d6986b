/*
 * Checks AudioController in a stepped headless world: one-shot sounds, the music track and the
 * muting of the two mixer groups. The tests build a GameFixture, act through the controller, a key
 * or a scene load, step frames where the result needs them, and read back sources, mixer
 * parameters or the log. One-shots are pooled: a finished one is retired and its object plays a
 * later sound, so values to compare must be copied before the source is used again. Muting is read
 * in decibels, -80 for off and 0 for on, and as a source's effective volume.
 */
using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Game.Level;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tests;

public class AudioControllerTests
{
    // 0.25 s exactly: 25 samples at 100 Hz.
    private static readonly AudioClip _quarter = new("quarter", new float[25], 100);

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void One_shots_vary_the_pitch_within_0_2_of_the_request_and_differ_between_plays(float pitch)
    {
        using var f = new GameFixture();
        // Each pitch is read as its sound starts, and ToList runs the plays a single time; a lazy
        // sequence would start the sounds again at each later check.
        var pitches = Enumerable.Range(0, 200)
            .Select(_ => AudioController.PlayClipAtPosition(_quarter, Vector3.Zero, pitch: pitch).Pitch)
            .ToList();
        // For a request of 1.5 the range is 1.3 to 1.7, with 1e-5 for float rounding. A constant
        // pitch would pass this check, so a spread above 0.3 of the possible 0.4 is asked for as
        // well.
        Assert.All(pitches, p => Assert.InRange(p, pitch - 0.2f - 1e-5f, pitch + 0.2f + 1e-5f));
        Assert.NotEqual(pitches[0], pitches[1]);
        Assert.True(pitches.Max() - pitches.Min() > 0.3f);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.2f)]
    public void A_one_shot_object_lives_exactly_the_clip_length_whatever_the_pitch(float pitch)
    {
        using var f = new GameFixture();
        var time = f.Host.World.Time;
        // The clip lasts 0.25 s. Before the random shift, the sound would take about 0.31 s at
        // pitch 0.8 and about 0.21 s at 1.2, yet the object has to live for the clip length in
        // game time.
        var source = AudioController.PlayClipAtPosition(_quarter, new Vector3(2f, 3f, 0f), pitch: pitch);
        var start = time.Time;
        var obj = source.SceneObject;
        Assert.Equal(AudioController.OneShotName, obj.Name);
        Assert.Equal(new Vector3(2f, 3f, 0f), obj.Transform.Position);
        Assert.True(source.IsPlaying);

        // Gone from the scene at the end: put away (inactive, kept to play the next sound), as it was destroyed before.
        const float tolerance = 1e-4f;
        while (time.Time - start < _quarter.Length - tolerance)
        {
            Assert.True(obj.IsAlive && !obj.IsRetired && obj.ActiveSelf, $"gone early at {time.Time - start}");
            f.Host.Step();
        }

        // Steps clearly past the end, so a frame that lands within the tolerance of 0.25 s may
        // count as before or after it.
        while (time.Time - start < _quarter.Length + tolerance)
        {
            f.Host.Step();
        }

        Assert.False(obj.IsAlive && !obj.IsRetired);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, OneShotSounds.For(f.Host.World).FreeCount);
    }

    [Fact]
    public void A_one_shot_put_away_plays_the_next_sound_where_and_under_what_it_asks_as_a_new_one()
    {
        using var f = new GameFixture();
        // Volume and distance differ from the defaults, so a value left over from this play would
        // show up in the second one.
        var first = AudioController.PlayClipAtPosition(_quarter, new Vector3(2f, 3f, 0f), volume: 0.3f, minDistance: 4f);
        var firstPitch = first.Pitch;
        var firstPlays = first.PlayCount;
        f.Host.RunFor(_quarter.Length + 0.1f);
        Assert.True(first.SceneObject.IsRetired);

        var parent = f.Host.World.CreateObject("weapon", new Vector3(5f, 0f, 0f));
        var next = AudioController.PlayClipAtPosition(_quarter, new Vector3(6f, 1f, 0f), parent: parent);
        Assert.Same(first, next);
        Assert.False(next.SceneObject.IsRetired);
        Assert.True(next.SceneObject.ActiveInHierarchy);
        Assert.Same(parent.Transform, next.Transform.Parent);
        // The position asked for is in world space: under a parent at x 5 the sound still sits at
        // x 6, not at 11.
        Assert.Equal(new Vector3(6f, 1f, 0f), next.Transform.Position);
        Assert.True(next.IsPlaying);
        Assert.False(next.IsPaused);
        Assert.Equal(0f, next.PlaybackTime);
        Assert.Equal(firstPlays + 1, next.PlayCount);
        Assert.Equal(1f, next.Volume);
        Assert.Equal(1f, next.MinDistance);
        Assert.NotEqual(firstPitch, next.Pitch);
        Assert.Same(f.Audio.SfxMixer, next.OutputGroup);
        Assert.Equal([next], f.OneShots(_quarter));
    }

    [Fact]
    public void One_shots_use_the_defaults_and_go_to_the_effects_group_unless_told_otherwise()
    {
        using var f = new GameFixture();
        var parent = f.Host.World.CreateObject("weapon", new Vector3(5f, 0f, 0f));
        var source = AudioController.PlayClipAtPosition(_quarter, new Vector3(6f, 1f, 0f), parent: parent);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, source.MinDistance);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.False(source.Loop);
        Assert.Same(f.Audio.SfxMixer, source.OutputGroup);
        Assert.Same(parent.Transform, source.Transform.Parent);
        Assert.Equal(new Vector3(6f, 1f, 0f), source.Transform.Position);

        // A group from another mixer shows that an explicit group takes the place of the effects
        // group, just as the explicit volume and distance replace the defaults of 1.
        var other = new AudioMixer("other").AddGroup("Voices", null);
        var routed = AudioController.PlayClipAtPosition(_quarter, Vector3.Zero, volume: 0.5f, minDistance: 3f, mixerGroup: other);
        Assert.Same(other, routed.OutputGroup);
        Assert.Equal(0.5f, routed.Volume);
        Assert.Equal(3f, routed.MinDistance);
    }

    [Fact]
    public void A_one_shot_without_a_clip_logs_an_error_and_leaves_nothing_behind()
    {
        using var f = new GameFixture();
        // A missing clip still yields a source, so the caller gets no null, but it does not play,
        // and its object is destroyed by the next frame instead of being kept for reuse.
        var source = AudioController.PlayClipAtPosition(null!, Vector3.Zero);
        Assert.False(source.IsPlaying);
        f.Host.Step();
        Assert.False(source.SceneObject.IsAlive);
        Assert.Contains(f.Log.Errors, e => e.Contains("without a clip"));
    }

    [Fact]
    public void The_mute_key_silences_music_and_effects_together_and_remembers_it()
    {
        using var f = new GameFixture();
        var settings = Siegeward.Game.Save.SLS.Data.Settings;
        // Effects go off in both the mixer and the saved settings, which leaves music as the one
        // group on. A key that flipped each group by itself would turn effects back on here.
        f.Audio.ToggleSFX(false);
        settings.SoundEnabled.Value = false;

        // One group still on: M mutes both.
        f.Host.Key(Engine.Input.Key.M, true);
        f.Host.Step(2);
        Assert.False(settings.MusicEnabled.Value);
        Assert.False(settings.SoundEnabled.Value);
        Assert.Equal(0f, f.Audio.MusicSource!.EffectiveVolume);

        // Both off: the next press brings both back.
        f.Host.Key(Engine.Input.Key.M, false);
        f.Host.Key(Engine.Input.Key.M, true);
        f.Host.Step(3);
        Assert.True(settings.MusicEnabled.Value);
        Assert.True(settings.SoundEnabled.Value);
        f.Audio.SfxMixer!.Mixer.GetFloat(AudioController.SFXVolumeParamName, out var db);
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Toggling_music_mutes_to_minus_80_then_restores_0_db()
    {
        using var f = new GameFixture();
        var mixer = f.Audio.MusicMixer!.Mixer;
        Assert.False(f.Audio.ToggleMusic());
        Assert.True(mixer.GetFloat(AudioController.MusicVolumeParamName, out var db));
        Assert.Equal(-80f, db);
        // As a plain gain -80 dB would be 0.0001, so an exact zero shows that the bottom of the
        // range is treated as silence.
        Assert.Equal(0f, f.Audio.MusicSource!.EffectiveVolume);

        Assert.True(f.Audio.ToggleMusic());
        mixer.GetFloat(AudioController.MusicVolumeParamName, out db);
        Assert.Equal(0f, db);
        Assert.Equal(1f, f.Audio.MusicSource.EffectiveVolume);

        // With an argument the call sets the state instead of flipping it, so the second false
        // leaves the group at -80 dB.
        f.Audio.ToggleMusic(false);
        f.Audio.ToggleMusic(false);
        mixer.GetFloat(AudioController.MusicVolumeParamName, out db);
        Assert.Equal(-80f, db);
        f.Audio.ToggleMusic(true);
        mixer.GetFloat(AudioController.MusicVolumeParamName, out db);
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Toggling_effects_leaves_the_music_alone_and_muted_effects_still_play_into_the_muted_group()
    {
        using var f = new GameFixture();
        var mixer = f.Audio.SfxMixer!.Mixer;
        Assert.False(f.Audio.ToggleSFX());
        mixer.GetFloat(AudioController.SFXVolumeParamName, out var db);
        Assert.Equal(-80f, db);
        f.Audio.MusicMixer!.Mixer.GetFloat(AudioController.MusicVolumeParamName, out var music);
        Assert.Equal(0f, music);

        var source = AudioController.PlayClipAtPosition(_quarter, Vector3.Zero);
        // Muting works on the group, so the play itself goes ahead and the loss shows in the
        // effective volume.
        Assert.True(source.IsPlaying);
        Assert.Same(f.Audio.SfxMixer, source.OutputGroup);
        Assert.Equal(0f, source.EffectiveVolume);

        Assert.True(f.Audio.ToggleSFX());
        f.Audio.ToggleSFX(false);
        mixer.GetFloat(AudioController.SFXVolumeParamName, out db);
        Assert.Equal(-80f, db);
        f.Audio.ToggleSFX(true);
        mixer.GetFloat(AudioController.SFXVolumeParamName, out db);
        Assert.Equal(0f, db);
    }

    [Fact]
    public void A_group_without_the_exposed_parameter_toggles_to_off_with_a_warning()
    {
        using var f = new GameFixture(firstFrame: false);
        // The fixture's controller gives up its place, so the bare one takes it.
        WorldServices.For(f.Host.World).Set<AudioController>(null);
        // This mixer exposes no volume parameter, so the toggle has nothing to write to. It must
        // still report off, and name the parameter in a warning.
        var bare = new AudioMixer("bare").AddGroup("Music", null);
        var controller = f.Host.World.CreateObject("bare audio").AddComponent(new AudioController { MusicMixer = bare, SfxMixer = bare });
        Assert.False(controller.ToggleMusic());
        Assert.Contains(f.Log.Warnings, w => w.Contains("MusicVolume"));
    }

    [Fact]
    public void The_music_loops_pauses_while_a_scene_loads_and_resumes_where_it_stopped()
    {
        using var f = new GameFixture();
        var music = f.Audio.MusicSource!;
        Assert.Same(GameFixture.Sounds.Music, music.Clip);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Same(f.Audio.MusicMixer, music.OutputGroup);
        // Thirty frames carry the track beyond 0.4 s, so resuming there can be told from starting
        // again at zero.
        f.Host.Step(30);
        var plays = music.PlayCount;

        SceneLoader.LoadLevel();
        Assert.False(music.IsPlaying);
        var pausedAt = music.PlaybackTime;
        Assert.True(pausedAt > 0.4f);
        f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30);
        Assert.True(music.IsPlaying);
        // An unchanged play count means the track was resumed and not played afresh. The 0.1 s
        // allowed below leaves room for playback around the frame that ends the load.
        Assert.Equal(plays, music.PlayCount);
        Assert.InRange(music.PlaybackTime, pausedAt, pausedAt + 0.1f);
    }

    [Fact]
    public void A_load_completion_without_a_pause_does_not_restart_the_music()
    {
        using var f = new GameFixture();
        f.Host.Step(10);
        var music = f.Audio.MusicSource!;
        var plays = music.PlayCount;
        // No pause came before, so the call has to leave the playing track as it is; a restart
        // would raise the play count.
        f.Audio.ResumeMusic();
        Assert.Equal(plays, music.PlayCount);
        Assert.True(music.PlaybackTime > 0f);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_starts_no_second_track()
    {
        using var f = new GameFixture();
        var duplicate = f.Host.World.CreateObject("Audio again").AddComponent(new AudioController { MusicClips = [GameFixture.Sounds.Victory] });
        f.Host.Step(2);
        Assert.False(duplicate.IsAlive);
        Assert.Same(f.Audio, AudioController.Instance);
        // One-shots do not loop, so the filter keeps music tracks. A single one means the
        // duplicate's own clip is not playing beside the first.
        var playing = f.Host.World.Audio.Sources.Where(s => s.IsPlaying && s.Loop).ToList();
        Assert.Single(playing);
        Assert.Same(f.Audio.MusicSource, playing[0]);

        // Its scene-load subscriptions, if any, went with it.
        SceneLoader.LoadLevel();
        f.Host.RunUntil(() => !f.Host.World.Scenes.IsLoading, 30);
        Assert.True(f.Audio.MusicSource!.IsPlaying);
    }
}

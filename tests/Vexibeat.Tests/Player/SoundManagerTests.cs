/*
 * Drives SoundManager on SoundFixture's headless host, where clips are made on request and time
 * moves only as frames are run. A typical test calls LoadSong, then a play call, runs some frames
 * and compares the song's position, volume and pause state. Two tests also open the play scene,
 * because there the game clock takes its time from the song. The manager and the settings are
 * shared static state, which the fixture resets around each test.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Track;

namespace Vexibeat.Tests.Player;

/// <summary>The song's music: where it comes from, playing, pausing and resuming, its end, checkpoints, the switches and the game clock.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SoundManager Sound => _f.Sound;
    private static GameClock Clock => World.Current.Clock;

    /// <summary>
    /// The last two characters of the name are dropped to get the path. Orders 2 and 3 give the
    /// Local folder, 4 and 40 the Remotes folder, and a preview ignores the order: "Song_F" with 9
    /// still gives Audios_Preview/Song_Preview.
    /// </summary>
    [Theory]
    [InlineData("Song_S", 2, false, "Audios/Local/Song")]
    [InlineData("Song_F", 3, false, "Audios/Local/Song")]
    [InlineData("Song_S", 4, false, "Audios/Remotes/Song")]
    [InlineData("Song_F", 40, false, "Audios/Remotes/Song")]
    [InlineData("Song_S", 2, true, "Audios_Preview/Song_Preview")]
    [InlineData("Song_F", 9, true, "Audios_Preview/Song_Preview")]
    public void A_song_plays_the_music_of_its_name_without_the_version_from_the_folder_of_its_order_or_as_a_preview(string name, int sort, bool preview, string path)
    {
        bool? ok = null;
        // A leftover position, so that the check for 0 below proves that loading resets it.
        Sound.audioCurrTime = 12f;

        Sound.LoadSong(name, sort, preview, r => ok = r);

        Assert.Equal(path, Sound.songClip?.Path);
        Assert.True(ok);
        Assert.Equal(0f, Sound.audioCurrTime);
        Sound.PlaySong(false, false);
        Assert.Same(Sound.songClip, _f.Song.Clip);
    }

    /// <summary>
    /// "Gone_S" is well formed but its path has no music; "S" and the empty name are too short to
    /// carry a version ending, and only these two must log an error that quotes the name.
    /// </summary>
    [Theory]
    [InlineData("Gone_S")]
    [InlineData("S")]
    [InlineData("")]
    public void Music_that_is_not_there_is_reported_as_not_loaded_and_nothing_plays(string name)
    {
        _f.Missing.Add("Audios/Local/Gone");
        // A good song is loaded first, so a null clip afterwards shows that the failed load
        // cleared it.
        Sound.LoadSong("Song_S", 0);
        bool? ok = null;

        Sound.LoadSong(name, 0, false, r => ok = r);
        Sound.PlaySong(false, false);

        Assert.False(ok);
        Assert.Null(Sound.songClip);
        Assert.Null(Sound.currAudio);
        Assert.Null(MusicPlayer.Current.Music);
        if (name.Length < 2) Assert.Contains(_f.Messages(LogLevel.Error), m => m.Contains('"' + name + '"') && m.Contains("too short"));
    }

    [Theory]
    [InlineData(true, 0.5)]  // resumed inside the fade: its pause must not come afterwards
    [InlineData(true, 2.0)]  // resumed after the fade paused it
    [InlineData(false, 0.5)]
    public void A_pause_remembers_where_it_was_asked_and_a_resume_plays_on_from_there_at_full_volume(bool fadeOut, double resumeAfter)
    {
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(false, false);
        _f.RunFor(5.0);
        double at = _f.Song.Position;

        Sound.PauseSong(fadeOut, 1.5f);
        // The position is taken when the pause is asked for, not when the fade ends.
        Assert.Equal(at, Sound.audioCurrTime, 4);
        Assert.Equal(!fadeOut, _f.Song.IsPaused);
        _f.RunFor(resumeAfter);
        // The fade lasts 1.5 s, so after 0.5 s the song is still sounding and after 2.0 s it is
        // paused. Without a fade it is paused at once.
        Assert.Equal(!fadeOut || resumeAfter >= 1.5, _f.Song.IsPaused);
        if (_f.Song.IsPaused) Assert.Equal(SoundManager.PausedVolume, _f.Song.Volume, 4);

        Sound.ResumeSong(false, false, 1.5f);
        _f.RunFor(3.0);

        Assert.True(_f.Song.IsPlaying);
        Assert.Equal(1f, _f.Song.Volume);
        // With a fade the song runs on past the remembered place, and the resume must go back.
        // Asked at about 5 s and paused near 6.5 s, it must stand at about 8 s after three more
        // seconds, not 9.5 s.
        Assert.Equal(at + 3.0, _f.Song.Position, 3);
        // Outside the play scene the game keeps the real clock.
        Assert.Null(Clock.TimeSource);
    }

    [Fact]
    public void A_resume_with_a_fade_brings_the_volume_back_over_its_seconds_and_a_rewind_starts_over()
    {
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(false, false);
        _f.RunFor(4.0);
        Sound.PauseSong(true, 1.5f);
        _f.RunFor(0.5);
        float from = _f.Song.Volume;

        Sound.ResumeSong(true, true, 1.0f);
        _f.RunFor(0.5);
        // Half of the one-second fade has passed, so the volume is midway between where the pause
        // left it and 1. From 0.6, for example, it would be 0.8.
        Assert.Equal(from + (1f - from) * 0.5f, _f.Song.Volume, 2);
        _f.RunFor(2.0);

        Assert.True(_f.Song.IsPlaying);
        Assert.Equal(1f, _f.Song.Volume);
        // The 0.5 s and 2.0 s run since the resume, counted from zero and not from the 4 s played
        // before.
        Assert.Equal(2.5, _f.Song.Position, 3);
        Assert.Equal(0f, Sound.audioCurrTime);
    }

    [Fact]
    public void A_song_end_of_120_s_fades_out_from_119_1_s_and_pauses_once_at_the_end()
    {
        Sound.LoadSong("Song_S", 0);
        Sound.AutoStopSongAfterTime(120f);
        // The fade begins 0.9 s before the requested end, so that it finishes at 120 s.
        Assert.Equal(119.1f, Sound.autoStopSongAtTime, 4);
        // Starting at 118 s puts the first check at 119.0 s, just before the fade, and the second
        // at 119.2 s, just inside it.
        Sound.PlaySongAtTime(118f, false);

        _f.RunFor(1.0);
        Assert.False(_f.Song.IsFading);
        _f.RunFor(0.2);
        Assert.True(_f.Song.IsFading);
        // The value -1 means that no end is armed; it is set as the fade starts, not when the song
        // pauses.
        Assert.Equal(-1f, Sound.autoStopSongAtTime);
        Assert.InRange(Sound.audioCurrTime, 119.1f, 119.15f);
        _f.RunFor(1.0);
        Assert.True(_f.Song.IsPaused);
        // The pause falls on a frame, and frames are 1/64 s long, so the position may run slightly
        // past 120 s.
        Assert.InRange(_f.Song.Position, 120.0, 120.06);

        // Disarmed: played on, the song is not faded out a second time.
        Sound.ResumeSong(false, false, 0f);
        _f.RunFor(2.0);
        Assert.True(_f.Song.IsPlaying);
        Assert.Equal(1f, _f.Song.Volume);
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_with_a_fade_in_unless_the_song_is_stopped_or_the_scene_left_first()
    {
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(1.0f, true);
        _f.RunFor(0.9);
        Assert.Null(Sound.currAudio);
        _f.RunFor(0.2);
        Assert.True(_f.Song.IsPlaying);
        // The song has sounded for only about 0.1 s, so a fade-in must still be near silence.
        Assert.InRange(_f.Song.Volume, 0f, 0.2f);
        _f.RunFor(2.0);
        Assert.Equal(1f, _f.Song.Volume);

        Sound.PlaySongAtTime(30f, 1.0f, false);
        Sound.StopSong();
        // Two seconds is longer than the one-second delay, so a start that was still pending would
        // show up here.
        _f.RunFor(2.0);
        Assert.Null(MusicPlayer.Current.Music);

        World.Current.Scenes.Register("Elsewhere", _ => { });
        Sound.PlaySong(1.0f, false);
        World.Current.Scenes.LoadScene("Elsewhere");
        _f.RunFor(2.0);
        Assert.Null(MusicPlayer.Current.Music);
    }

    [Fact]
    public void A_run_through_the_tutorial_arms_the_end_saves_the_checkpoint_time_and_a_revive_plays_on_from_it()
    {
        // The selection has to be made before the play scene opens, since the scene is built for
        // the selected song.
        _f.Selection.SelectedSong = SoundFixture.TutorialId;
        Sound.LoadSong("FirstLight_S", 0);
        var ball = _f.OpenPlayScene();
        var record = _f.Selection.GetCurrentSong()!;
        // Nothing here calls AutoStopSongAfterTime: opening the play scene arms the end from the
        // song record.
        Assert.Equal(record.End - Sound.fadeOutTime, Sound.autoStopSongAtTime, 4);
        Assert.IsType<SoundManagerTrackSound>(TrackServices.Sound);

        // The first touch, as the ball makes it: the song after the song's delay.
        Sound.PlaySong(ball.DelayTime, true);
        // The list may still be null before the first checkpoint, hence the null-conditional call
        // compared with true.
        Assert.True(_f.Host.RunUntil(() => SoundManager.listCheckPointsTime?.ContainsKey(0) == true, 60));
        float saved = Sound.GetCheckPointTime(0);
        Assert.Equal(_f.Song.Position, saved, 4);
        Assert.InRange(saved, 5f, 60f);
        Assert.Contains(_f.Messages(LogLevel.Info), m => m.StartsWith("CheckPointTime: "));
        // A checkpoint that has not been reached reads as 0, not as an error.
        Assert.Equal(0f, Sound.GetCheckPointTime(1));

        // The lose dialog's revive: the play scene again, cut at the checkpoint, the song from the saved time.
        _f.Selection.CheckPoint = 0;
        Sound.LoadSong("FirstLight_S", 0);
        _f.OpenPlayScene();
        Assert.Null(MusicPlayer.Current.Music);
        // The ball starts from the last physics step, which is behind the frame: the song starts that much on.
        double stepLag = Clock.ScaledTime - Clock.FixedTime;
        Sound.PlaySongAtTime(Sound.GetCheckPointTime(0), true);
        double game0 = Clock.ScaledTime;
        _f.Host.Advance(10);

        Assert.True(_f.Song.IsPlaying);
        // Ten frames of 1/64 s add 0.15625 s to the saved time and the step lag.
        Assert.Equal(saved + stepLag + 10 * SoundFixture.FrameSeconds, _f.Song.Position, 4);
        // The game runs on the song from the checkpoint on, without losing a frame to the jump there.
        Assert.Same(Sound.SongClock, Clock.TimeSource);
        // The lag is taken off because the song skipped that much at its start, while the game
        // clock did not.
        Assert.Equal(_f.Song.Position - saved - stepLag, Clock.ScaledTime - game0, 4);
    }

    [Fact]
    public void In_the_play_scene_the_game_clock_waits_for_the_song_and_keeps_its_time_through_a_pause_until_the_song_stops()
    {
        const double latency = 0.25;
        // The device begins to sound 0.25 s after it is told to play, which makes the wait for the
        // song visible. It must be in place before the song starts.
        _f.UseDevice(new SteppingAudioDevice(period: 0, startLatency: latency));
        _f.Selection.SelectedSong = SoundFixture.TutorialId;
        Sound.LoadSong("FirstLight_S", 0);
        _f.OpenPlayScene();
        Assert.Null(Clock.TimeSource);

        Sound.PlaySongAtTime(10f, false);
        double game0 = Clock.ScaledTime, song0 = _f.Song.Position;
        _f.RunFor(latency);
        // A quarter of a second of frames has run, yet game time has not moved, because the song
        // is not sounding yet.
        Assert.Equal(game0, Clock.ScaledTime, 4);
        _f.RunFor(8.0);
        Assert.Equal(_f.Song.Position - song0, Clock.ScaledTime - game0, 4);

        // The pause dialog: the game frozen and the song paused at once, then both go on.
        Clock.TimeScale = 0f;
        Sound.PauseSong(false, 1.5f);
        _f.RunFor(2.0);
        Clock.TimeScale = 1f;
        Sound.ResumeSong(false, false, 1.5f);
        _f.RunFor(5.0);
        // The starting points from before the pause are still used, so time gained or lost by
        // either clock during the two frozen seconds would show as a difference.
        Assert.Equal(_f.Song.Position - song0, Clock.ScaledTime - game0, 4);

        Sound.StopSong();
        Assert.Null(Clock.TimeSource);
    }

    [Fact]
    public void The_mute_switches_are_stored_act_at_once_and_a_restarted_game_starts_with_them()
    {
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(false, false);

        Sound.IsMuteMusic = true;
        Sound.IsMuteSoundFX = true;

        Assert.True(_f.Song.Mute);
        Assert.Equal(1, StoredSettings.GetInt(SaveDataManager.KeyMuteSong));
        Assert.Equal(1, StoredSettings.GetInt(SaveDataManager.KeyMuteSoundFX));

        StoredSettings.Save();
        // Saving and opening the file again makes the restarted manager read what reached the
        // disk.
        StoredSettings.Open(Path.Combine(_f.Dir, StoredSettings.FileName));
        _f.Restart();
        Assert.True(Sound.isMuteMusic);
        Assert.True(Sound.isMuteSFX);
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(false, false);
        Assert.Equal(0f, _f.Song.Voice!.Volume);
        // PlayBass does nothing unless this switch is on, so the mute could not be checked without
        // it.
        Sound.enableBassForTest = true;
        Sound.PlayBass();
        Assert.True(Sound.bassAudio!.Mute);
        Sound.PlayUISong(SoundManager.UiWinJingle, false, false);
        Assert.True(Sound.audioSourceUI!.Mute);

        // A read goes back to the store.
        StoredSettings.SetInt(SaveDataManager.KeyMuteSoundFX, 0);
        Assert.False(Sound.IsMuteSoundFX);
        Sound.IsMuteMusic = false;
        Assert.False(_f.Song.Mute);
        Assert.Equal(1f, _f.Song.Voice!.Volume);
        Assert.False(Sound.audioSourceUI.Mute);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_bass_hit_sounds_only_when_switched_on_and_a_missing_source_is_reported(bool enabled, bool hasSource, bool sounds)
    {
        Sound.enableBassForTest = enabled;
        // The source is kept here because the field may be cleared next, and its state is still
        // checked at the end.
        var bass = Sound.bassAudio!;
        if (!hasSource) Sound.bassAudio = null;

        Sound.PlayBass();
        _f.RunFor(0.1);
        Sound.PlayBass();

        Assert.Equal(sounds, bass.IsPlaying);
        // The second hit comes 0.1 s after the first and must start the sound again from 0.
        if (sounds) Assert.Equal(0, bass.Time, 4);
        Assert.Equal(enabled && !hasSource, _f.Messages(LogLevel.Error).Contains("Bass was null"));
    }

    [Fact]
    public void An_interface_jingle_fades_in_on_its_own_source_while_the_song_plays_on()
    {
        Sound.LoadSong("Song_S", 0);
        Sound.PlaySong(false, false);
        var ui = Sound.audioSourceUI!;

        Sound.PlayUISong(SoundManager.UiWinJingle, true, true);
        Assert.True(ui.IsPlaying);
        Assert.False(ui.Loop);
        // Volume begins at 0, is partway up after 0.25 s and has reached 1 by 0.55 s.
        Assert.Equal(0f, ui.Volume);
        _f.RunFor(0.25);
        Assert.InRange(ui.Volume, 0.1f, 0.9f);
        _f.RunFor(0.3);
        Assert.Equal(1f, ui.Volume);
        Assert.True(_f.Song.IsPlaying);

        Sound.StopUISong();
        Assert.False(ui.IsPlaying);
        _f.Missing.Add(SoundManager.UiCreditsSong);
        // The source was stopped just before, so any sound now could only come from this call,
        // whose path has no music.
        Sound.PlayUISong(SoundManager.UiCreditsSong, false, false);
        Assert.False(ui.IsPlaying);
    }
}

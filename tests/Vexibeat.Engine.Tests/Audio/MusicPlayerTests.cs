/*
 * Tests MusicPlayer's fades, its replacing of tracks and its scene rule, and the muting and
 * switching off of an AudioSource. Each test gets a reset world and a host whose frames carry the
 * music forward; the clips are given a length but no samples, so volumes, positions and states are
 * what is checked. Some assertions follow a call with no frame run between, which makes the
 * immediate effect part of what is tested.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Audio;

public sealed class MusicPlayerTests
{
    private readonly HeadlessHost _host;

    public MusicPlayerTests()
    {
        World.Reset();
        Log.ToConsole = false;
        _host = new HeadlessHost(1 / 64f); // exact in binary, so 64 frames are one second
    }

    /// <summary>
    /// The default 60 seconds outlasts each run here, so a track that has stopped was stopped by
    /// the player and not by its clip's end.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 60f) => new(new AudioClipData { Length = seconds }) { Name = name };

    public static TheoryData<string> FadeCases => new() { "in", "out-pause", "out-stop" };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Fades_reach_their_target_over_the_given_real_seconds_even_with_the_game_frozen(string fade)
    {
        Time.TimeScale = 0f; // a pause dialog froze the game; music still fades
        var player = MusicPlayer.Current;
        MusicTrack track;
        float from, to;
        FadeEnd end = FadeEnd.None;
        if (fade == "in")
        {
            track = player.Play(Clip("song"), volume: 0.8f, fadeInSeconds: 2f);
            (from, to) = (0f, 0.8f);
        }
        else
        {
            track = player.Play(Clip("song"), volume: 0.8f);
            end = fade == "out-pause" ? FadeEnd.Pause : FadeEnd.Stop;
            track.FadeTo(0.01f, 2f, end);
            (from, to) = (0.8f, 0.01f);
        }
        var voice = track.Voice!;

        _host.RunFor(1.0);
        // Half the time gives half the change in volume: 0.4 for the fade in and 0.405 for the
        // fades out.
        Assert.Equal(from + (to - from) * 0.5f, voice.Volume, 2);
        Assert.True(track.IsFading);
        Assert.True(voice.IsPlaying);

        _host.RunFor(1.0);
        Assert.False(track.IsFading);
        Assert.Equal(to, track.Volume, 5);
        Assert.Equal(to, voice.Volume, 5);
        Assert.Equal(end == FadeEnd.None, track.IsPlaying);
        Assert.Equal(end == FadeEnd.Pause, track.IsPaused);
        Assert.Equal(end == FadeEnd.Stop, track.IsStopped);
        if (end == FadeEnd.Pause) Assert.Equal(2.0, track.Position, 2); // the position is kept for a resume
    }

    [Fact]
    public void New_music_replaces_the_old_with_its_fade_out_and_mute_keeps_the_volume()
    {
        var player = MusicPlayer.Current;
        // The fade-out length is given to the old track when it starts; the later Play of the song
        // names none, yet it sets off this fade, which the 0.6-second run then outlasts.
        var first = player.Play(Clip("menu"), volume: 1f, loop: true, fadeOutSeconds: 0.5f);
        first.Mute = true;
        Assert.Equal(0f, first.Voice!.Volume);
        first.Mute = false;
        Assert.Equal(1f, first.Voice!.Volume);

        var clip = Clip("song");
        var second = player.Play(clip, volume: 0.7f);
        Assert.Same(second, player.Music);
        Assert.Same(second, player.GetTrack(clip));
        Assert.True(first.IsFading);
        _host.RunFor(0.6);
        Assert.True(first.IsStopped);
        Assert.True(second.IsPlaying);

        player.StopAll();
        // StopAll acts at once, and the player forgets the track as well: neither Music nor a
        // lookup by clip finds it.
        Assert.True(second.IsStopped);
        Assert.Null(player.Music);
        Assert.Null(player.GetTrack(clip));
    }

    [Fact]
    public void A_scene_change_stops_music_unless_it_is_kept_or_the_new_scene_started_it()
    {
        var player = MusicPlayer.Current;
        var song = Clip("song");
        World.Current.Scenes.Register("Menu", _ => { });
        World.Current.Scenes.Register("Play", _ => player.Play(song));

        var old = player.Play(Clip("old"));
        World.Current.Scenes.LoadScene("Menu");
        Assert.True(old.IsStopped);

        var kept = player.Play(Clip("menu"), keepAcrossScenes: true);
        // Loading the scene that is already current counts as a change too, so it is the flag that
        // keeps this track going.
        World.Current.Scenes.LoadScene("Menu");
        Assert.True(kept.IsPlaying);

        World.Current.Scenes.LoadScene("Play");
        // The song has no keep flag; it survives because the scene's own setup started it during
        // the load. A missing track gives null, which Assert.True also fails.
        Assert.True(player.GetTrack(song)?.IsPlaying);
    }

    [Fact]
    public void An_audio_source_stops_its_sounds_when_switched_off_and_mutes_without_losing_volume()
    {
        var go = new GameObject("Sound");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("bass", 0.3f);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("hit", 0.3f), 0.5f);
        Assert.True(source.IsPlaying);

        source.Mute = true;
        source.Mute = false;
        Assert.Equal(0.5f, source.Volume);

        // No frame is run before the check, so the sounds have to end inside SetActive itself.
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying); // an inactive object plays nothing

        go.SetActive(true);
        source.Play();
        _host.RunFor(0.5);
        Assert.False(source.IsPlaying); // a short clip without loop plays out
    }
}

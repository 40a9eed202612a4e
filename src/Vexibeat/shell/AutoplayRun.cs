using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Shell;

/// <summary>
/// The bot at the controls of the play scene, and what it saw: how far it got, how it ended, and how closely
/// the ball kept to the song. The ball's timing is measured at every row it enters while it rolls and the
/// song plays, from the first such row: the song position against the ball's way since then over its speed,
/// and the row the ball is on against the row the song position names.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    private readonly AutoplayDialogs? _dialogs;
    private PlayerController? _player;
    private PlayerBot? _bot;
    private bool _anchored;
    private double _song0;
    private float _ball0;
    private int _row0;
    private DelegateCallback.OnPlayerEnterNode? _onEnterNode;

    /// <param name="endWithLevel">True: the run ends with the level (headless); false: the level restarts, as for a player (demo).</param>
    public AutoplayRun(bool endWithLevel)
    {
        if (endWithLevel) _dialogs = new AutoplayDialogs();
        _onEnterNode = OnEnterNode;
    }

    /// <summary>True after a win, false after a death; null while the run goes on (always null in a demo).</summary>
    public bool? Won => _dialogs?.Won;

    /// <summary>The bot driving the current ball.</summary>
    public PlayerBot? Bot => _bot;

    /// <summary>Highest row index the ball entered while it was still alive (the rows it flies on through while falling do not count).</summary>
    public int LastRow { get; private set; } = -1;

    /// <summary>Largest gap between the song position and the ball's time, in seconds; NaN when no song played.</summary>
    public double MaxSongGapSeconds { get; private set; } = double.NaN;

    /// <summary>Largest distance, in rows, between the row entered and the row the song position names; NaN when no song played.</summary>
    public double MaxRowOffset { get; private set; } = double.NaN;

    /// <summary>Row entries measured against the song.</summary>
    public int MeasuredRows { get; private set; }

    /// <summary>Stars of the run when it ended.</summary>
    public int Stars { get; private set; }

    /// <summary>Takes the controls of a newly built ball (hooked to the play scene's <see cref="GameSceneOptions.PlayerBuilt"/>).</summary>
    public void Attach(PlayerSceneObjects scene)
    {
        _player = scene.Player;
        _bot = new PlayerBot(scene.Player, static () => PlayHooks.Track);
        _anchored = false;
        if (_dialogs is not null) PlayHooks.Dialogs = _dialogs;
        // Listens from the first ball on; taken off first so a restarted level is not heard twice.
        if (_onEnterNode is not null)
        {
            DelegateCallback.onPlayerEnterNode -= _onEnterNode;
            DelegateCallback.onPlayerEnterNode += _onEnterNode;
        }
    }

    /// <summary>Sets this frame's finger; call once input is sampled, before the engine frame.</summary>
    public void Drive(InputState input, float frameSeconds)
    {
        if (Won is not null) return;
        _bot?.Drive(input, frameSeconds);
    }

    private void OnEnterNode(int indexNode, int nodeNumber)
    {
        if (_player is null || !EngineObject.IsLive(_player) || _player.IsDyingOrDead) return;
        LastRow = Math.Max(LastRow, indexNode);
        Stars = PlayHooks.RunState.StarCount;
        if (_player.IsWinningOrWon) return;
        var song = SoundManager.IsInstanceValid() ? SoundManager.Instance.currAudio : null;
        if (song is null || !song.IsPlaying) return;

        double heard = song.Position;
        float x = _player.GetPosX();
        if (!_anchored)
        {
            _anchored = true;
            _song0 = heard;
            _ball0 = x;
            _row0 = indexNode;
            MaxSongGapSeconds = 0;
            MaxRowOffset = 0;
            return;
        }
        double songSince = heard - _song0;
        double ballSince = _player.forwardSpeed > 0f ? (x - _ball0) / _player.forwardSpeed : 0;
        double secondsPerRow = GameConstance.SizeOfPlatform * GameConstance.SpeedPerUnit;
        double songRow = _row0 + songSince / secondsPerRow;
        MaxSongGapSeconds = Math.Max(MaxSongGapSeconds, Math.Abs(songSince - ballSince));
        MaxRowOffset = Math.Max(MaxRowOffset, Math.Abs(indexNode - songRow));
        MeasuredRows++;
    }

    /// <summary>The one line a headless auto-play prints: song, rows, result, stars, largest song/ball gap.</summary>
    public string Summary(string songId, int rows)
    {
        string result = Won switch { true => "win", false => "death", null => "unfinished" };
        string gap = double.IsNaN(MaxSongGapSeconds) ? "n/a (no song)" : (MaxSongGapSeconds * 1000).ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        return string.Create(CultureInfo.InvariantCulture,
            $"song {songId}, rows {LastRow + 1}/{rows}, result {result}, stars {Stars}, largest song/ball gap {gap}");
    }

    public void Dispose()
    {
        if (_onEnterNode is not null) DelegateCallback.onPlayerEnterNode -= _onEnterNode;
        _onEnterNode = null;
    }
}

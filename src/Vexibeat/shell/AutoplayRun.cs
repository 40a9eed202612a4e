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
    private double _maxSongGap = double.NaN;
    private double _maxRowOffset = double.NaN;
    private int _measuredRows;
    private double _song0;
    private float _ball0;
    private int _row0;
    private DelegateCallback.OnPlayerEnterNode? _onEnterNode;

    /// <summary>How long play runs before the collections are counted a second time: the start makes its garbage then.</summary>
    public const double SettleSecondsForCollections = 5.0;

    // Garbage collections of each generation: when play began (the first row under the song), once it had
    // settled, and when the run ended.
    private int[]? _collectionsAtPlay;
    private int[]? _collectionsAtSettled;
    private int[]? _collectionsAtEnd;
    private double _playStartedAt;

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
    public double MaxSongGapSeconds { get { Settle(); return _maxSongGap; } }

    /// <summary>Largest distance, in rows, between the row entered and the row the song position names; NaN when no song played.</summary>
    public double MaxRowOffset { get { Settle(); return _maxRowOffset; } }

    /// <summary>Row entries measured against the song.</summary>
    public int MeasuredRows { get { Settle(); return _measuredRows; } }

    /// <summary>Stars of the run when it ended.</summary>
    public int Stars { get; private set; }

    /// <summary>Takes the controls of a newly built ball (hooked to the play scene's <see cref="GameSceneOptions.PlayerBuilt"/>).</summary>
    public void Attach(PlayerSceneObjects scene)
    {
        _player = scene.Player;
        _bot = new PlayerBot(scene.Player, static () => PlayHooks.Track);
        _anchored = false;
        _pending.Clear();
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
        Settle();
        if (_collectionsAtPlay is not null && _collectionsAtSettled is null && Time.TimeAsDouble - _playStartedAt >= SettleSecondsForCollections)
            _collectionsAtSettled = Collections();
        if (Won is not null) return;
        // The bot plays the track, not the dialogs: while one is up its finger is lifted, so a drag never ends as a click on a button.
        if (_dialogs is null && PlayHooks.Dialogs.IsAnyDialogShowed)
        {
            if (input.PointerHeld) input.SetPointer(input.PointerPosition, false);
            return;
        }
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

        // Rows are entered during physics steps, which run behind the frame's end, where the song position
        // already is: the entry is settled once the frame is over and its end time known.
        _pending.Add(new Entry(indexNode, _player.GetPosX(), Time.TimeAsDouble, song.Position, _player.forwardSpeed));
    }

    private readonly record struct Entry(int Row, float X, double StepTime, double Heard, float Speed);

    private readonly List<Entry> _pending = new();

    /// <summary>Measures the row entries of the frames that ended; call between frames.</summary>
    private void Settle()
    {
        if (_pending.Count == 0) return;
        double frameEnd = Time.TimeAsDouble;
        foreach (var e in _pending)
        {
            double heard = e.Heard - (frameEnd - e.StepTime);
            if (!_anchored)
            {
                _anchored = true;
                if (_collectionsAtPlay is null)
                {
                    _collectionsAtPlay = Collections();
                    _playStartedAt = frameEnd;
                }
                _song0 = heard;
                _ball0 = e.X;
                _row0 = e.Row;
                _maxSongGap = 0;
                _maxRowOffset = 0;
                continue;
            }
            double songSince = heard - _song0;
            double ballSince = e.Speed > 0f ? (e.X - _ball0) / e.Speed : 0;
            double secondsPerRow = GameConstance.SizeOfPlatform * GameConstance.SpeedPerUnit;
            double songRow = _row0 + songSince / secondsPerRow;
            _maxSongGap = Math.Max(_maxSongGap, Math.Abs(songSince - ballSince));
            _maxRowOffset = Math.Max(_maxRowOffset, Math.Abs(e.Row - songRow));
            _measuredRows++;
        }
        _pending.Clear();
    }

    /// <summary>Exit status of a headless auto-play that won but whose progress could not be saved (a death is 1).</summary>
    public const int NotSavedExitCode = 3;

    /// <summary>The headless auto-play's exit status: 0 for a win that was saved, 3 for one that was not, 1 for a death or a run that did not finish.</summary>
    public int ExitCode(SaveFailure? notSaved) => Won != true ? 1 : notSaved is null ? 0 : NotSavedExitCode;

    /// <summary>Ends the count of garbage collections (call when the run is over, before quitting saves anything).</summary>
    public void StopCounting() => _collectionsAtEnd ??= Collections();

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    /// <summary>
    /// The garbage collections of each generation while the song played, and those after its first
    /// <see cref="SettleSecondsForCollections"/> seconds: "collections during play (gen0/gen1/gen2) 2/0/0, after
    /// the first 5 s 0/0/0". Without a song it says so.
    /// </summary>
    public string CollectionsText()
    {
        if (_collectionsAtPlay is null) return "collections during play n/a (no song)";
        var end = _collectionsAtEnd ?? Collections();
        string Between(int[] from) => string.Join('/', from.Select((count, gen) => end[gen] - count));
        string settled = _collectionsAtSettled is null
            ? $"play ended before {SettleSecondsForCollections:0} s"
            : $"after the first {SettleSecondsForCollections:0} s {Between(_collectionsAtSettled)}";
        return string.Create(CultureInfo.InvariantCulture, $"collections during play (gen0/gen1/gen2) {Between(_collectionsAtPlay)}, {settled}");
    }

    /// <summary>
    /// The one line a headless auto-play prints: song, rows, result, stars, largest song/ball gap, with
    /// <paramref name="withCollections"/> (--verbose) the garbage collections during play, and, when the
    /// progress could not be saved (<paramref name="notSaved"/>), "not saved" with why.
    /// </summary>
    public string Summary(string songId, int rows, SaveFailure? notSaved = null, bool withCollections = false)
    {
        string result = Won switch
        {
            true => "win",
            false => _player?.DeathCause is { } cause ? $"death ({cause}, row {LastRow})" : "death",
            null => "unfinished",
        };
        string gap = double.IsNaN(MaxSongGapSeconds) ? "n/a (no song)" : (MaxSongGapSeconds * 1000).ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        string saved = notSaved is null ? string.Empty : $", not saved ({notSaved.Reason}: {notSaved.Path})";
        string collections = withCollections ? ", " + CollectionsText() : string.Empty;
        return string.Create(CultureInfo.InvariantCulture,
            $"song {songId}, rows {LastRow + 1}/{rows}, result {result}, stars {Stars}, largest song/ball gap {gap}{collections}{saved}");
    }

    public void Dispose()
    {
        if (_onEnterNode is not null) DelegateCallback.onPlayerEnterNode -= _onEnterNode;
        _onEnterNode = null;
    }
}

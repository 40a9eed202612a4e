using System.Globalization;
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The track builder. It picks the song, assembles the level (start lines, the song's lines, end lines),
/// cuts it for a restart from a checkpoint, builds the first window of rows and then streams one row per
/// physics step ahead of the ball while the rows behind take themselves away. It also keeps the row the ball
/// is on and brings the checkpoint marker forward when a checkpoint comes into view.
/// </summary>
public class PlatformController : Behaviour
{
    /// <summary>How many notes before the end a cheat-win run starts.</summary>
    public const int CheatWinNotes = 100;

    /// <summary>A checkpoint restart puts the ball this many rows into the checkpoint's lead-in lines.</summary>
    public const int CheckPointStartRows = 20;

    /// <summary>The marker is placed when the checkpoint is this many notes short of the far end of the live window.</summary>
    public const int CheckPointMarkerLead = 22;

    /// <summary>The song time is remembered this many notes before a checkpoint.</summary>
    public const int CheckPointSaveLead = 32;

    /// <summary>Height of the checkpoint marker over the track.</summary>
    public const float CheckPointMarkerY = 0.6f;

    /// <summary>Default number of live rows.</summary>
    public const int DefaultPlatformCanShow = 100;

    /// <summary>Song to play when the scene is entered without a selected song.</summary>
    public MapConfig mapConfig = MapConfig.None;
    public MapConfigV2 mapConfigV2 = MapConfigV2.None;
    public MapConfigTest mapConfigTest = MapConfigTest.None;

    /// <summary>Live rows by row index.</summary>
    public Dictionary<int, Node> dicLiveNode = new();

    /// <summary>The song's map lines, after any cut.</summary>
    public List<ConfigMapItems> configMapItems = new();

    public ConfigSongItems? configAttributeSong;
    public List<ConfigMapItems> configStart = new();
    public List<ConfigMapItems> configEnd = new();

    /// <summary>Start lines, then map lines, then end lines: the level as built. Row i is line i.</summary>
    public List<ConfigMapItems> configCombie = new();

    public int countStartNode;

    /// <summary>NoteID of the last map line (after any cut).</summary>
    public int countRealNode;

    public int countTotalNode;

    /// <summary>Index of the next line to build.</summary>
    public int currIndex;

    /// <summary>x (local to this object) at which the next row is placed.</summary>
    public float lastPosX;

    public int totalPlatformCanShow = DefaultPlatformCanShow;

    /// <summary>Row index of the row the ball entered last.</summary>
    public int mCurrIndexNode;

    public IPlayerHooks? mPlayer;
    public PlatformPool? pool;

    /// <summary>The song's checkpoint note numbers, in the order given.</summary>
    public List<int> checkPoints = new();

    /// <summary>Relationship code → head cell of a moving family; emptied at every preparation.</summary>
    public static Dictionary<string, MapAttribute> dicMovementRelationShip = new(StringComparer.Ordinal);

    private bool _isCheckPointRestart;
    private bool _isListening;
    private DelegateCallback.OnPlayerEnterNode? _onEnterNode;

    public int CountStartNode => countStartNode;
    public int CountRealNode => countRealNode;
    public int CountAllNode => countTotalNode;
    public string SongIDSelected => configAttributeSong?.ID ?? string.Empty;
    public string SongNameSelected => configAttributeSong?.Name ?? string.Empty;
    public ConfigSongItems? ConfigAttributeSong => configAttributeSong;
    public List<ConfigMapItems> ConfigAllMap => configCombie;
    public List<ConfigMapItems> ConfigLevel => configMapItems;
    public List<ConfigMapItems> ConfigStart => configStart;
    public List<ConfigMapItems> ConfigEnd => configEnd;

    // The selected song's level table did not load: the track stays empty.
    private bool _levelMissing;

    /// <summary>True when this level was cut to restart at a checkpoint.</summary>
    public bool IsCheckPointRestart => _isCheckPointRestart;

    // ---- preparation ----------------------------------------------------------------------------------

    /// <summary>Chooses the song and assembles the level's lines. Runs when the play scene is created, before the compiler.</summary>
    public void OnPreSetup()
    {
        Log.Info("PlatformController: OnPreSetup");
        var sound = TrackServices.Sound;
        var hud = TrackServices.Hud;
        var runState = TrackServices.RunState;
        sound.StopUISong();

        currIndex = 0;
        lastPosX = 0f;
        dicLiveNode.Clear();
        dicMovementRelationShip.Clear();
        configCombie = new();
        configMapItems = new();
        configAttributeSong = null;
        configStart = new();
        configEnd = new();
        checkPoints = new();
        _isCheckPointRestart = false;
        _levelMissing = false;
        pool = GameObject.GetComponent<PlatformPool>();
        mPlayer = GamePlayManager.Instance.GetMyPlayer();

        string selected = runState.SelectedSong ?? string.Empty;
        if (!string.IsNullOrEmpty(selected))
        {
            if (ZuConfigManager.dicConfigMap.TryGetValue(selected, out var map) && map is not null && map.records.Count > 0)
            {
                Log.Info("Selected Song: " + selected);
                configMapItems = new List<ConfigMapItems>(map.records);
                configAttributeSong = FindSong(selected);
                ParseCheckPoints();
                var current = runState.GetCurrentSong();
                if (current is not null) sound.AutoStopSongAfterTime(current.End);
            }
            else
            {
                // Another level in its place would be played, won and booked under this song's ID.
                Log.Dev.Error("Could not found song ID: " + selected);
                ReportMissingLevel(selected);
            }
            if (configAttributeSong is not null) Log.Info("MapConfig: " + configAttributeSong.Path);
        }
        else if (mapConfig is MapConfig.CheckTiles or MapConfig.DraftLevel)
        {
            string showcase = mapConfig == MapConfig.CheckTiles ? ZuConfigManager.TestLevelKey : ZuConfigManager.Test2LevelKey;
            configMapItems = LinesOf(showcase);
            if (configMapItems.Count == 0) ReportMissingLevel(showcase);
            configAttributeSong = FindSong(string.Empty);
        }
        else
        {
            string? id = mapConfig != MapConfig.None ? SongIDForGD()
                : mapConfigV2 != MapConfigV2.None ? SongIDForGDV2()
                : mapConfigTest != MapConfigTest.None ? SongIDForDGTest()
                : null;
            if (id is not null)
            {
                configAttributeSong = FindSong(id);
                ParseCheckPoints();
                if (configAttributeSong is not null)
                {
                    Log.Info("MapConfig: " + configAttributeSong.Path);
                    sound.LoadSong(configAttributeSong.Path, configAttributeSong.Order);
                }
            }
        }

        var startLines = ZuConfigManager.configSongStart.records;
        if (runState.IsCheatWin)
        {
            runState.IsCheatWin = false;
            configStart = new List<ConfigMapItems>(startLines);
            if (configMapItems.Count > 0)
            {
                int from = configMapItems[^1].NoteID - CheatWinNotes;
                configMapItems = configMapItems.FindAll(line => line.NoteID >= from);
            }
        }
        else if (runState.CheckPoint < 0 || !IsKnownCheckPoint(runState.CheckPoint, selected))
        {
            configStart = new List<ConfigMapItems>(startLines);
            hud.ShowTutorial(true, false);
        }
        else
        {
            _isCheckPointRestart = true;
            configStart = new List<ConfigMapItems>(ZuConfigManager.configCheckPointDummy.records);
            int from = checkPoints[runState.CheckPoint];
            configMapItems = configMapItems.FindAll(line => line.NoteID >= from);
            hud.ShowTutorial(false, true);
        }

        if (_levelMissing)
        {
            // The end rows carry the finish tile, which books a win by itself: a song without its level gets
            // no track at all, so nothing can be won or credited under its ID.
            configStart = new();
            configMapItems = new();
        }
        countStartNode = configStart.Count;
        configEnd = _levelMissing ? new() : new List<ConfigMapItems>(ZuConfigManager.configSongEnd.records);
        countRealNode = configMapItems.Count > 0 ? configMapItems[^1].NoteID : 0;
        configCombie = new List<ConfigMapItems>(configStart.Count + configMapItems.Count + configEnd.Count);
        configCombie.AddRange(configStart);
        configCombie.AddRange(configMapItems);
        configCombie.AddRange(configEnd);
        countTotalNode = configCombie.Count;
        WarnCheckPointsWithoutMarker(runState.CheckPoint);

        pool?.OnPreSetup();
    }

    /// <summary>
    /// The marker is brought to a checkpoint when the ball enters the note that lies
    /// <see cref="totalPlatformCanShow"/> - <see cref="CheckPointMarkerLead"/> notes before it, and there is one
    /// marker. A checkpoint too close to the ball's start, or to the checkpoint before it, therefore never shows
    /// its marker, or takes it away from the one before; level authors hear of it here, once per level built.
    /// </summary>
    private void WarnCheckPointsWithoutMarker(int restartCheckPoint)
    {
        if (checkPoints.Count == 0) return;
        int lead = totalPlatformCanShow - CheckPointMarkerLead;
        string song = configAttributeSong?.ID ?? string.Empty;
        int startRow = _isCheckPointRestart ? CheckPointStartRows : BallStartRow();
        int first = _isCheckPointRestart ? restartCheckPoint + 1 : 0;
        for (int i = first; i < checkPoints.Count; i++)
        {
            int markerNote = checkPoints[i] - lead;
            if (!IsEnteredBefore(markerNote, checkPoints[i], startRow))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Song \"{0}\": check point {1} (note {2}) never shows its marker: the marker is placed when the ball enters note {3}, {4} notes before it, and the track from the ball's start has no such note; keep check points at least {4} notes from the start and from each other",
                    song, i, checkPoints[i], markerNote, lead));
            }
            else if (i > first && markerNote < checkPoints[i - 1])
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Song \"{0}\": check point {1} (note {2}) is only {3} notes after check point {4} (note {5}); its marker comes {6} notes ahead of the ball and leaves check point {4} without one before the ball reaches it",
                    song, i, checkPoints[i], checkPoints[i] - checkPoints[i - 1], i - 1, checkPoints[i - 1], lead));
            }
        }
    }

    /// <summary>
    /// True when a row of note <paramref name="note"/> comes between the ball's start and the first row of note
    /// <paramref name="checkPoint"/>. The lead-in and end lines count their notes below zero, so only that stretch
    /// tells whether the marker arrives in time.
    /// </summary>
    private bool IsEnteredBefore(int note, int checkPoint, int startRow)
    {
        for (int r = Math.Max(0, startRow); r < configCombie.Count; r++)
        {
            int n = configCombie[r].NoteID;
            if (n == checkPoint) return false;
            if (n == note) return true;
        }
        return false;
    }

    /// <summary>The row of the start tile the ball waits on, or the first row when the start lines have none.</summary>
    private int BallStartRow()
    {
        for (int r = 0; r < configStart.Count; r++)
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                if (configStart[r].GetLaneCode(lane) is { } code && code.StartsWith("GS,", StringComparison.Ordinal)) return r;
        return 0;
    }

    // A checkpoint the song does not have (a stored run of another song version, a song list that changed)
    // would index past the list; the run starts from the beginning instead.
    private bool IsKnownCheckPoint(int checkPoint, string songId)
    {
        if (checkPoint < checkPoints.Count) return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Check point {0} is not among the {1} check points of song \"{2}\"; starting from the beginning",
            checkPoint, checkPoints.Count, songId));
        return false;
    }

    /// <summary>The tempo, then the first window of rows. Runs on the play scene's first frame.</summary>
    public void OnSetup()
    {
        Log.Info("PlatformController: OnSetup");
        var player = mPlayer;
        if (player is not null)
        {
            if (configAttributeSong is not null)
            {
                player.BPM = configAttributeSong.BPM;
                player.DelayTime = TrackServices.RunState.DelayTimeCurrent(configAttributeSong.ID);
                player.StartSongAtTime = configAttributeSong.Begin;
                Log.Info("Delaytime:" + player.DelayTime.ToString(CultureInfo.InvariantCulture));
                Log.Info("StartSongAtTime:" + player.StartSongAtTime.ToString(CultureInfo.InvariantCulture));
            }
            player.CaculateSpeedPerUnit(configAttributeSong?.NewBPM ?? 0f);
            if (_isCheckPointRestart) player.SetPlayerStartPosX(GameConstance.SizeOfPlatform * CheckPointStartRows);
        }
        for (int i = 0; i < totalPlatformCanShow; i++) CreatePlatform();
        StartListening();
    }

    public void OnUpdate()
    {
    }

    /// <summary>At most one new row per physics step, while lines remain and the window is not full.</summary>
    public void OnFixedUpdate()
    {
        if (currIndex < countTotalNode && dicLiveNode.Count < totalPlatformCanShow) CreatePlatform();
    }

    public void OnRelease()
    {
        Log.Info("PlatformController: OnRelease");
        StopListening();
        pool?.OnRelease();
    }

    protected override void OnDestroy() => StopListening();

    // ---- rows -----------------------------------------------------------------------------------------

    // The lanes of the row being built, filled from the compiler's table: the row reads them once.
    private readonly Dictionary<int, MapAttribute> _rowLanes = new(GameConstance.NumOfHorizontalLine);

    /// <summary>Builds the next row, <c>SizeOfPlatform</c> after the previous one.</summary>
    public void CreatePlatform()
    {
        if (currIndex >= countTotalNode) return;
        var compiler = GamePlayManager.Instance.GetParseDataManager();
        var row = _rowLanes;
        if (compiler is null || !compiler.FillRow(currIndex, row))
        {
            // The compiler saw a different level than the one assembled here; building on would misplace every row.
            Log.Error("PlatformController: no compiled row " + currIndex + " of " + countTotalNode + "; the track stops here");
            currIndex = countTotalNode;
            return;
        }
        var node = PlatformPool.GetNode(Transform, new Vector3(lastPosX, 0f, 0.5f));
        if (node is null)
        {
            Log.Error("PlatformController: no row object for row " + currIndex + "; the track stops here");
            currIndex = countTotalNode;
            return;
        }
        node.Init(currIndex, row, configCombie[currIndex].Effect);
        dicLiveNode[currIndex] = node;
        currIndex++;
        // Row i lies at i row lengths, worked out in double: adding a float row length to a float x row after
        // row would carry its rounding into every later row and move a long song's end off the beat.
        lastPosX = (float)(currIndex * (double)GameConstance.SizeOfPlatform);
    }

    /// <summary>Forgets a live row after releasing its cells' handlers; the row gives its objects back itself.</summary>
    public void RemoveNode(int indexNode)
    {
        if (!dicLiveNode.TryGetValue(indexNode, out var node))
        {
            Log.Error("could not remove indexNode: " + indexNode);
            return;
        }
        foreach (var block in node.GetListBlocks().Values) block?.OnRelease();
        dicLiveNode.Remove(indexNode);
    }

    public Node? GetNodeByIndex(int index) => dicLiveNode.TryGetValue(index, out var node) ? node : null;

    /// <summary>The cell at lane <paramref name="indexBlock"/> of live row <paramref name="indexNode"/>, or null.</summary>
    public NodeBlock? GetBlock(int indexNode, int indexBlock) => GetNodeByIndex(indexNode)?.GetBlock(indexBlock);

    public Node? GetCurrentNode() => GetNodeByIndex(mCurrIndexNode);

    /// <summary>The ball entered a row.</summary>
    public void OnCurrentNode(int indexNode, int nodeNumber)
    {
        mCurrIndexNode = indexNode;
        CheckLoadCheckPoints(nodeNumber);
    }

    // ---- checkpoints ----------------------------------------------------------------------------------

    /// <summary>
    /// Brings the marker to a checkpoint as it comes into view at the far end of the live window, and has the
    /// song time remembered shortly before the ball reaches it. Only the first matching checkpoint is placed.
    /// </summary>
    public void CheckLoadCheckPoints(int currNodeNumber)
    {
        int window = totalPlatformCanShow;
        for (int i = 0; i < checkPoints.Count; i++)
        {
            if (currNodeNumber + window == checkPoints[i] + CheckPointMarkerLead)
            {
                Log.Info("load check point time");
                var current = GetNodeByIndex(mCurrIndexNode);
                if (current is null)
                {
                    Log.Warning("PlatformController: row " + mCurrIndexNode + " is not live; check point " + i + " gets no marker");
                    break;
                }
                int rowsAhead = window - CheckPointMarkerLead;
                // Rows ahead times the row length: songs with a new tempo have rows longer than one unit.
                float x = current.Transform.Position.X + rowsAhead * GameConstance.SizeOfPlatform;
                var marker = PlatformPool.GetCheckPoint(new Vector3(x, CheckPointMarkerY, 0f));
                marker?.GetComponent<ICheckPointMarker>()?.Init(i, currNodeNumber + rowsAhead);
                break;
            }
            if (currNodeNumber + CheckPointSaveLead == checkPoints[i])
            {
                Log.Info("save check point time");
                TrackServices.Sound.SaveCheckPointTime(i);
            }
        }
    }

    /// <summary>Reads the song's comma-separated checkpoint note numbers; pieces that are not integers are skipped.</summary>
    public void ParseCheckPoints()
    {
        checkPoints.Clear();
        var text = configAttributeSong?.CheckPoints ?? string.Empty;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) continue;
            checkPoints.Add(value);
            Log.Info("Check points: " + value);
        }
        int lastNote = configMapItems.Count > 0 ? configMapItems[^1].NoteID : 0;
        TrackServices.Hud.SetupUICheckPoint(checkPoints, lastNote);
    }

    // ---- song IDs of the scene settings ---------------------------------------------------------------

    /// <summary>The song ID named by <see cref="mapConfig"/>, with its map lines loaded; empty for the test levels and <c>None</c>.</summary>
    public string SongIDForGD()
    {
        int v = (int)mapConfig;
        if (mapConfig == MapConfig.CheckTiles) { configMapItems = LinesOf(ZuConfigManager.TestLevelKey); return string.Empty; }
        if (mapConfig == MapConfig.DraftLevel) { configMapItems = LinesOf(ZuConfigManager.Test2LevelKey); return string.Empty; }
        if (v < 0 || v > (int)MapConfig.Lean_F) return string.Empty;
        int n = v / 2;
        string id = (n <= 15 ? "UP00SI" : "UP01SI") + n.ToString("D2", CultureInfo.InvariantCulture) + VersionSuffix(v);
        configMapItems = LinesOfSong(id);
        return id;
    }

    /// <summary>The song ID named by <see cref="mapConfigV2"/>, with its map lines loaded; empty for <c>None</c>.</summary>
    public string SongIDForGDV2()
    {
        int v = (int)mapConfigV2;
        if (v < 0 || v > (int)MapConfigV2.Infinity_F) return string.Empty;
        string id = "UP02SI" + (21 + v / 2).ToString(CultureInfo.InvariantCulture) + VersionSuffix(v);
        configMapItems = LinesOfSong(id);
        return id;
    }

    /// <summary>The song ID named by <see cref="mapConfigTest"/>, with its map lines loaded; empty for <c>None</c>.</summary>
    public string SongIDForDGTest()
    {
        int v = (int)mapConfigTest;
        if (v < 0 || v > (int)MapConfigTest.YouNeedYou_F) return string.Empty;
        string id = "UP02SI" + (31 + v / 2).ToString(CultureInfo.InvariantCulture) + VersionSuffix(v);
        configMapItems = LinesOfSong(id);
        return id;
    }

    private static string VersionSuffix(int v) => (v & 1) == 0 ? "_S" : "_F";

    // ---- debug ----------------------------------------------------------------------------------------

    public void ChangeSizeOfPlatform(float size)
    {
        GameConstance.SizeOfPlatform = size;
        ReloadLevel();
    }

    public void ChangeSizeYOfPlatform(float size)
    {
        GameConstance.SizeYOfPlatform = size;
        ReloadLevel();
    }

    private static void ReloadLevel()
    {
        var scenes = World.Current.Scenes;
        scenes.LoadScene(scenes.Active.Name);
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private static ConfigSongItems? FindSong(string id)
    {
        foreach (var song in ZuConfigManager.configSongs.records)
            if (song.ID == id) return song;
        return null;
    }

    private static List<ConfigMapItems> LinesOf(string key)
        => ZuConfigManager.dicConfigMap.TryGetValue(key, out var map) && map is not null
            ? new List<ConfigMapItems>(map.records)
            : new List<ConfigMapItems>();

    private List<ConfigMapItems> LinesOfSong(string id)
    {
        if (ZuConfigManager.dicConfigMap.TryGetValue(id, out var map) && map is not null && map.records.Count > 0) return new List<ConfigMapItems>(map.records);
        Log.Dev.Error("Could not found song ID: " + id);
        ReportMissingLevel(id);
        return new List<ConfigMapItems>();
    }

    private void ReportMissingLevel(string id)
    {
        _levelMissing = true;
        string? path = ZuConfigManager.LevelResourcePathOf(id);
        string what = path is null
            ? "song " + id + " is not in the song list"
            : "the level of song " + id + " (" + path + ") " + (ZuConfigManager.LevelProblemOf(id) ?? "could not be loaded");
        Log.Error("PlatformController: " + what + "; no track is built, so nothing is played or credited in its place");
    }

    private void StartListening()
    {
        if (_isListening) return;
        DelegateCallback.onPlayerEnterNode += _onEnterNode ??= OnCurrentNode;
        _isListening = true;
    }

    private void StopListening()
    {
        if (!_isListening) return;
        DelegateCallback.onPlayerEnterNode -= _onEnterNode;
        _isListening = false;
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Level;

/// <summary>
/// The map compiler of a play scene: turns the level's rows into the grid of parsed cells and runs the
/// passes that derive what the track, the cell handlers and the items read (bounds, floor pieces,
/// relationship trees, arrows, jumps, walls, hammers, lasers, portals). It needs nothing from the window or
/// the frame loop, so tools compile levels with it headless.
/// </summary>
public partial class ParseDataManager : Behaviour
{
    /// <summary>
    /// The grid: row index → lane → cell. The compile reads the cells into a flat table; this dictionary (and
    /// each row's own, see <see cref="RowOf"/>) is made from it when first asked for, holding the same cells.
    /// </summary>
    public Dictionary<int, Dictionary<int, MapAttribute>> dicNodes
    {
        get => _nodesInFlat ? MaterializeNodes() : _dicNodes;
        set
        {
            _dicNodes = value;
            _nodesInFlat = false;
            _gridIdentity = value;
        }
    }

    /// <summary>
    /// Open sides of every cell that has any. The compile keeps them in a flat table of its own; this
    /// dictionary is made from it the first time it is asked for, and from then on it is the table itself.
    /// </summary>
    public Dictionary<string, List<ERelationShipBound>> dicBounds
    {
        get => _boundsInFlat ? MaterializeBounds() : _dicBounds;
        set
        {
            _dicBounds = value;
            _boundsInFlat = false;
        }
    }

    /// <summary>Floor pieces of every cell that has any; made from the compile's flat table when first asked for, like <see cref="dicBounds"/>.</summary>
    public Dictionary<string, List<TileInfo>> dicTiles
    {
        get => _tilesInFlat ? MaterializeTiles() : _dicTiles;
        set
        {
            _dicTiles = value;
            _tilesInFlat = false;
        }
    }

    public Dictionary<BlockInfo, MapAttributeInfo> dicMutiRelationship = new();
    public Dictionary<BlockInfo, MapAttributeInfo> dicSingleRelationship = new();
    public Dictionary<string, Vector3> dicArrowsPassive = new();
    public Dictionary<string, List<int>> dicJumpGroup = new();
    public Dictionary<string, WallItemData> dicWallStatic = new();
    public Dictionary<string, float> dicHammerStrike = new();
    public Dictionary<string, float> dicHammerSwing = new();
    public Dictionary<string, float> dicLasers = new();
    public Dictionary<string, int> dicPortalSidesSetupMap = new();
    public Dictionary<string, int> dicPortalSetup = new();
    public Dictionary<string, string> dicPortal = new();

    /// <summary>Scratch list of the edge-bound pass: the bounds of the cell being examined.</summary>
    public List<ERelationShipBound> lstBoundsPerBlock = new();

    /// <summary>Filled cells of the last parse whose relationship code was too short and was read as "FA".</summary>
    public List<ShortRelationShipCell> lstShortRelationShip = new();

    /// <summary>Number of rows of the last parse.</summary>
    public int RowCount => _nodesInFlat ? _floorRows : _dicNodes.Count;

    public Dictionary<int, Dictionary<int, MapAttribute>> MapData => dicNodes;
    public Dictionary<string, List<ERelationShipBound>> Bounds => dicBounds;
    public Dictionary<string, List<TileInfo>> TilesType => dicTiles;
    public Dictionary<string, Vector3> ArrowsPassive => dicArrowsPassive;
    public Dictionary<string, List<int>> JumpGroups => dicJumpGroup;
    public Dictionary<string, WallItemData> Walls => dicWallStatic;
    public Dictionary<string, float> HammerStrike => dicHammerStrike;
    public Dictionary<string, float> HammerSwing => dicHammerSwing;
    public Dictionary<string, float> Lasers => dicLasers;
    public Dictionary<string, int> DicPortalSidesSetupMap => dicPortalSidesSetupMap;

    public MapAttributeInfo? GetMutiRelationShipGroup(BlockInfo info) => dicMutiRelationship.GetValueOrDefault(info);
    public Dictionary<BlockInfo, MapAttributeInfo> GetAllMutiRelationShipGroup() => dicMutiRelationship;
    public MapAttributeInfo? GetSingleRelationShipGroup(BlockInfo info) => dicSingleRelationship.GetValueOrDefault(info);
    public Dictionary<string, int> GetDicPortalPOSetup() => dicPortalSetup;
    public Dictionary<string, string> GetDicPortalPO() => dicPortal;

    /// <summary>Compiles a level: its rows in play order (start rows, song rows, end rows).</summary>
    public void Parse(IReadOnlyList<ConfigMapItems>? mapRawData)
    {
        PassTimer("start");
        StartFlatGrid();
        StartFlatFloorTables();
        dicMutiRelationship = new();
        dicSingleRelationship = new();
        _forest = null;
        _featureParts = null;
        // Nothing of the last level may outlive its compile here: cells still held when the collector runs in
        // the middle of this one would be carried into the older generations.
        _featureCells = null;
        ResetLeadIndex();
        dicArrowsPassive = new();
        dicJumpGroup = new();
        dicWallStatic = new();
        dicHammerStrike = new();
        dicHammerSwing = new();
        dicLasers = new();
        dicPortalSidesSetupMap = new();
        dicPortalSetup = new();
        dicPortal = new();
        lstShortRelationShip = new();
        compileWarnings = new();

        if (mapRawData is null)
        {
            Log.Error("ParseDataManager.Parse: no map rows were given; the level is empty");
            StartFloorCellIndex(0);
            FinishFloorCellIndex();
            return;
        }

        // Rows are numbered by their place in the list; NoteID order is the author's business.
        int rowCount = mapRawData.Count;
        StartFloorCellIndex(rowCount);
        ReadGrid(mapRawData);
        _rowsOfFlatGrid = new Dictionary<int, MapAttribute>?[rowCount];
        FinishFloorCellIndex();

        PassTimer("grid");
        if (rowCount >= concurrentPassRows) ParsePassesSideBySide();
        else ParsePassesInOrder();
    }

    /// <summary>
    /// From how many rows on a compile runs the relationship and feature passes on a second thread, beside
    /// the floor passes (they read only the grid and write tables of their own). Below it the hand-over costs
    /// more than it saves.
    /// </summary>
    internal int concurrentPassRows = 512;

    private void ParsePassesInOrder()
    {
        FileFloorNumbers();
        ParseTiles();
        PassTimer("bounds");
        ParseRelationShip();
        PassTimer("relationships");
        ParseTilesGameobject();
        PassTimer("pieces");
        ParseArrowPassive();
        ParseJump();
        ParseWall();
        ParseHammerStrike();
        ParseHammerSwing();
        ParseLasers();
        ParsePortalSideSetup();
        ParsePortalPOSetup();
        PassTimer("features");
    }

    /// <summary>
    /// The same passes with the same results, two at a time: the relationship trees beside the edge bounds,
    /// then the arrow, jump, wall, hammer, laser and portal tables beside the floor pieces (which need the
    /// trees for the pieces a family's leading arrow bends). What a side pass reports is held back and said
    /// after the passes before it, so the log and the warnings read as they would on one thread.
    /// </summary>
    private void ParsePassesSideBySide()
    {
        var relationships = Beside(ParseRelationShip);
        WhileBeside(relationships, () =>
        {
            // The floor passes' numbers are only theirs to read, so they are filed on this side.
            FileFloorNumbers();
            ParseTiles();
        });
        PassTimer("bounds");
        Join(relationships).Release(this);
        PassTimer("relationships (rest)");

        var features = Beside(() =>
        {
            ParseArrowPassive();
            ParseJumpGroups();
            ParseWall();
            ParseHammerStrike();
            ParseHammerSwing();
            ParseLasers();
            ParsePortalSideSetup();
            ParsePortalPOSetup();
        });
        WhileBeside(features, ParseTilesGameobject);
        PassTimer("pieces");
        var featureReports = Join(features);
        // Which jump cells lost their floor is known once the pieces are laid; it is reported with the jump groups.
        WarnJumpCellsWithoutFloor();
        featureReports.Release(this);
        PassTimer("features (rest)");
    }

    private static (Task task, HeldReports reports) Beside(Action passes)
    {
        var reports = new HeldReports();
        var task = Task.Run(() =>
        {
            t_heldReports = reports;
            try
            {
                passes();
            }
            finally
            {
                t_heldReports = null;
            }
        });
        return (task, reports);
    }

    /// <summary>
    /// Runs this side's passes; should one of them fail, the side passes are let finish before the failure
    /// goes on, so nothing is still writing to this compiler's tables when its caller sees it.
    /// </summary>
    private static void WhileBeside((Task task, HeldReports reports) side, Action passes)
    {
        try
        {
            passes();
        }
        catch
        {
            try
            {
                side.task.Wait();
            }
            catch (AggregateException)
            {
                // This side's failure is the one reported.
            }
            throw;
        }
    }

    private static HeldReports Join((Task task, HeldReports reports) side)
    {
        try
        {
            side.task.Wait();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
        return side.reports;
    }

    /// <summary>The cell at row <paramref name="indexNode"/>, lane <paramref name="indexBlock"/>; null outside the grid.</summary>
    public MapAttribute? GetBlockAtttribute(int indexNode, int indexBlock)
    {
        if (_nodesInFlat) return IsFloorCell(indexNode, indexBlock) ? _floorCells[FloorSlot(indexNode, indexBlock)] : null;
        return _dicNodes.TryGetValue(indexNode, out var lanes) && lanes.TryGetValue(indexBlock, out var cell) ? cell : null;
    }

    /// <summary>True outside the grid and for empty cells.</summary>
    public bool CheckIsEmptyBlock(int indexNode, int indexBlock) => GetBlockAtttribute(indexNode, indexBlock)?.isEmpty ?? true;

    /// <summary>
    /// The lane runs of a row: walking lanes -10 … 9, touching member cells that share a relationship group
    /// form one run. Runs come in lane order, each an ascending list of lanes; a row without members gives none.
    /// </summary>
    public List<List<int>> GetLaneRuns(int indexNode, Func<MapAttribute, bool> isMember)
    {
        var runs = new List<List<int>>();
        if (RowOf(indexNode) is not { } lanes) return runs;
        int run = 0;
        int currentRun = -1;
        MapAttribute? previous = null;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
        {
            var cell = lanes[lane];
            if (cell.isEmpty || !isMember(cell))
            {
                run++;
            }
            else
            {
                if (previous is not null && !Zorvek.Utils.Utils.IsSameGroup(cell.relationship, previous.relationship)) run++;
                // Run numbers only grow, so a new number always means a new list at the end.
                if (run != currentRun)
                {
                    runs.Add(new List<int>());
                    currentRun = run;
                }
                runs[^1].Add(lane);
            }
            previous = cell;
        }
        return runs;
    }
}

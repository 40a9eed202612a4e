/*
 * Turns the bound list of each filled cell into a floor shape, and the shape into numbered pieces
 * with an offset and an angle. ParseTilesGameobject drives the pass: StairCheck rules on a third
 * entry, ShapeOf reads the sides, LayEdgeShape lays the simple shapes and Bound the rest, both
 * through LayPiece and ClearFloor. The walk order is part of the result: neighbours in earlier
 * rows have had their markers judged and their pieces laid, those in later rows have not. A few
 * corner rules also ask which arrow leads the cell's family, through a small cache that is emptied
 * before the pass.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Vexibeat.Level.ERelationShipBound;

namespace Vexibeat.Level;

// Floor shapes and floor pieces. Every filled cell gets a shape from its open sides (and from the stair
// markers around it), and the shape turns into the pieces the tile handler places. Corner and stair
// pieces are larger than one cell, so they clear the cells they cover. Cells are handled row by row,
// lane by lane: a cell sees the markers earlier cells dropped and the floors earlier cells cleared.
public partial class ParseDataManager
{
    /// <summary>Height of a floor piece above the cell's origin.</summary>
    private const float PieceZ = 0.28f;

    /// <summary>Pieces are laid face down: turned half round about y, then by the piece's own angle about z.</summary>
    private const float PieceFaceDown = 180f;

    /// <summary>The piece of a cell with no open side.</summary>
    private const int PlainFloorPiece = 0;

    /// <summary>Gives every filled cell its floor pieces (dicTiles).</summary>
    internal void ParseTilesGameobject()
    {
        EnsureFloorIndex();
        // LeadFamilies rebuilds its index only when dicMutiRelationship is another dictionary
        // object, so trees changed inside the same dictionary would go unnoticed. Dropping the
        // index here makes the first lead question that needs it build it again; the kept answers
        // go too, since they may come from the old trees.
        ResetLeadIndex();
        ForgetLeadAnswers();
        if (TileTableIsEmpty)
        {
            // The usual case (every compile): the pieces go to the flat table.
            _tilesInFlat = true;
            // The whole grid is cleared, rows times lanes, and not just the filled cells, because
            // a clear or a piece from a neighbour can land on any cell of the grid.
            ClearFlatTiles(_floorRows * FloorLaneCount);
            ReservePieceLinks(_floorFilledCells);
        }
        else
        {
            // Every filled cell gets a list, and clears add a few more.
            _dicTiles.EnsureCapacity(_dicTiles.Count + _floorFilledCells + _floorFilledCells / 8);
        }
        for (int r = 0; r < _floorRows; r++)
        {
            // The filled lanes of the row, lowest first: the walk's order, without looking at empty cells.
            for (uint filled = _filledLanes[r]; filled != 0; filled &= filled - 1)
            {
                // Bit n of the mask stands for lane FirstLane + n, and filled & (filled - 1) drops
                // the lowest set bit. With the mask 1010 in binary the walk takes FirstLane + 1,
                // then 1010 & 1001 leaves 1000 and it takes FirstLane + 3. The mask is copied when
                // the row starts, so nothing laid or cleared meanwhile changes which cells of the
                // row get a turn.
                int lane = GameConstance.FirstLane + BitOperations.TrailingZeroCount(filled);
                var list = FloorBoundsAt(r, lane);
                if (!list.Exists)
                {
                    // No bound list means no open side, so no shape is worked out. The piece is
                    // added without clearing first, which keeps whatever an earlier cell has
                    // already put here.
                    AppendFloorPiece(r, lane, PlainPieceId(), clearFirst: false);
                    continue;
                }

                // Round doubles as "not decided yet": StairCheck returns it when the third entry
                // is a plain side or a marker it rejects, and ShapeOf then decides from the list.
                // Only a stair shape skips ShapeOf.
                var shape = ETileType.Round;
                if (list.Count == 3)
                {
                    shape = StairCheck(list, r, lane);
                    // The check may have dropped the marker.
                    list = FloorBoundsAt(r, lane);
                }
                if (shape == ETileType.Round) shape = ShapeOf(list, r, lane);
                // Trying the edge shapes here spares most cells the call into Bound and the
                // captured locals it sets up. A true result means the cell is finished; calling
                // Bound as well would lay its pieces twice.
                if (!LayEdgeShape(r, lane, shape)) Bound(list, r, lane, shape);
            }
        }
        RefreshScratchBoundList();
    }

    /// <summary>
    /// Decides whether a corner's stair marker (its third entry) really is part of a stair: gives the stair
    /// shape, or drops the marker so the corner is shaped by its two sides.
    /// </summary>
    private ETileType StairCheck(BoundsView list, int r, int l)
    {
        // The caller guarantees three entries, as list[2] is read without a test. Each kind of
        // stair has markers for its middle and for one of its ends; the other end is worked out
        // from a middle marker whose neighbour on that side carries none. Tests on row r + 1 see
        // markers not yet judged, while tests on row r - 1 see only those that survived their own
        // check.
        var shape = ETileType.Round;
        switch (list[2])
        {
            case Stair_DirRight_BoundLeft_Start:
                // The next step lies one row on and one lane lower. Its row has not been walked
                // yet, so its middle marker is still there even though its own check will drop it.
                if (ThirdBoundIs(FloorBoundsAt(r + 1, l - 1), Stair_DirRight_BoundLeft_Mid))
                {
                    shape = ETileType.Stair_DirRight_BoundLeft_Start;
                    // The first piece of the stair reaches half a row back, so the floor laid
                    // there in the previous row has to go. It must happen before Bound runs,
                    // because one of the start rules lays a new piece on that same cell.
                    ClearFloor(r - 1, l);
                }
                else DropMarker(r, l);
                break;

            case Stair_DirRight_BoundLeft_Mid:
            {
                var ahead = FloorBoundsAt(r + 1, l - 1);
                var behind = FloorBoundsAt(r - 1, l + 1);
                // Three outcomes: no bounds ahead means no stair; a middle marker ahead means the
                // stair goes on; otherwise this may be its last step, which the cell behind has to
                // confirm. That cell cannot be asked for a middle marker, since an accepted middle
                // step drops its own, so its sides are tested instead.
                if (!ahead.Exists) DropMarker(r, l);
                else if (ThirdBoundIs(ahead, Stair_DirRight_BoundLeft_Mid))
                {
                    shape = ETileType.Stair_DirRight_BoundLeft_Mid;
                    // The shape is already settled, so the marker is dropped only for the sake of
                    // later cells, which from now on see a corner with two entries. Exact
                    // two-entry tests can match this cell only because of that.
                    DropMarker(r, l);
                }
                else if (behind.Exists && (behind[0] == Front_Right || (behind.Count > 2 && behind[2] == Left_Bot)))
                    shape = ETileType.Stair_DirRight_BoundLeft_End;
                else DropMarker(r, l);
                break;
            }

            case Stair_DirRight_BoundRight_Mid:
            {
                // This kind keeps its middle markers, so looking back is enough. Take markers at
                // (10, 3), (11, 2) and (12, 1): if (9, 4) has bounds but no marker, they become
                // Start, Mid and Mid. If (9, 4) has no bounds at all, (10, 3) loses its marker and
                // (11, 2) becomes the Start.
                var behind = FloorBoundsAt(r - 1, l + 1);
                if (behind.Exists)
                    shape = ThirdBoundIs(behind, Stair_DirRight_BoundRight_Mid) ? ETileType.Stair_DirRight_BoundRight_Mid : ETileType.Stair_DirRight_BoundRight_Start;
                else DropMarker(r, l);
                break;
            }

            case Stair_DirRight_BoundRight_End:
                if (ThirdBoundIs(FloorBoundsAt(r - 1, l + 1), Stair_DirRight_BoundRight_Mid))
                {
                    shape = ETileType.Stair_DirRight_BoundRight_End;
                    // A bare Front, Right corner just ahead is taken into the stair's last piece.
                    // The marker of this cell has to stay in the list: when that corner gets its
                    // turn, Round_Right_Top finds it one row back and lays nothing.
                    if (BoundsAre(FloorBoundsAt(r + 1, l), Front, Right)) shape = ETileType.Stair_DirRight_BoundRight_End_End;
                }
                else DropMarker(r, l);
                break;

            case Stair_DirLeft_BoundLeft_Mid:
            {
                // The same rule as for the right-going stair with its bound on the right, with
                // lanes mirrored: each step goes one lane up, so the step behind is at l - 1.
                var behind = FloorBoundsAt(r - 1, l - 1);
                if (behind.Exists)
                    shape = ThirdBoundIs(behind, Stair_DirLeft_BoundLeft_Mid) ? ETileType.Stair_DirLeft_BoundLeft_Mid : ETileType.Stair_DirLeft_BoundLeft_Start;
                else DropMarker(r, l);
                break;
            }

            case Stair_DirLeft_BoundLeft_End:
                if (ThirdBoundIs(FloorBoundsAt(r - 1, l - 1), Stair_DirLeft_BoundLeft_Mid))
                {
                    shape = ETileType.Stair_DirLeft_BoundLeft_End;
                    if (BoundsAre(FloorBoundsAt(r + 1, l), Front, Left)) shape = ETileType.Stair_DirLeft_BoundLeft_End_End;
                }
                else DropMarker(r, l);
                break;

            case Stair_DirLeft_BoundRight_Start:
                if (ThirdBoundIs(FloorBoundsAt(r + 1, l + 1), Stair_DirLeft_BoundRight_Mid))
                {
                    shape = ETileType.Stair_DirLeft_BoundRight_Start;
                    ClearFloor(r - 1, l);
                }
                else DropMarker(r, l);
                break;

            case Stair_DirLeft_BoundRight_Mid:
            {
                // Here the far end is the derived one, so the test looks ahead. With markers at
                // (10, 3) and (11, 4) and plain bounds at (12, 5), the first becomes Mid and the
                // second End. The markers are kept, though nothing in this case looks back at
                // them.
                var ahead = FloorBoundsAt(r + 1, l + 1);
                if (!ahead.Exists) DropMarker(r, l);
                else shape = ThirdBoundIs(ahead, Stair_DirLeft_BoundRight_Mid) ? ETileType.Stair_DirLeft_BoundRight_Mid : ETileType.Stair_DirLeft_BoundRight_End;
                break;
            }
        }
        return shape;
    }

    /// <summary>The shape of a cell from its (marker-free) bound list; Round when the list fits no shape.</summary>
    private ETileType ShapeOf(BoundsView list, int r, int l)
    {
        // The stair rule is applied outside ShapeOfSides because that result is cached by the
        // cell's own entries alone, while this rule depends on a neighbour. The neighbour's End
        // marker survives only if its own check accepted the stair. A None shape has no case in
        // LayEdgeShape or in Bound, so the cell lays nothing.
        var shape = ShapeOfSides(list);
        // The cell beside the foot of a stair is covered by the stair's end piece.
        return shape switch
        {
            ETileType.Bound_Right when BoundsContain(FloorBoundsAt(r - 1, l), Stair_DirRight_BoundRight_End) => ETileType.None,
            ETileType.Bound_Left when BoundsContain(FloorBoundsAt(r - 1, l), Stair_DirLeft_BoundLeft_End) => ETileType.None,
            _ => shape,
        };
    }

    // What the sides alone make of a list, per list of one to three entries (each below 32, five bits):
    // worked out the first time a list is met. 0 means not yet, else the shape + 1. Filled by whichever
    // thread gets there, always with the same value.
    private static readonly byte[][] s_shapeOfSides = [new byte[1 << 5], new byte[1 << 10], new byte[1 << 15]];

    /// <summary>
    /// Looks the list up by its packed entries, one table per list length. The answer must depend
    /// on nothing but these entries, because the tables are static and outlive any one level.
    /// </summary>
    private static ETileType ShapeOfSides(BoundsView list)
    {
        int count = list.Count;
        // Empty and longer lists have no table; the worked-out rule gives Round for them.
        if (count is < 1 or > 3) return ShapeOfSidesWorkedOut(list);
        int key = 0;
        for (int i = 0; i < count; i++)
        {
            uint entry = (uint)list[i];
            // The cast to uint turns a negative value into a huge one, so this single test keeps
            // the key within the table on both sides. Such lists are still answered, only not
            // remembered.
            if (entry >= 32) return ShapeOfSidesWorkedOut(list);
            // Each entry takes five bits, first entry highest, so order counts: entries 3 and 7
            // give 3 * 32 + 7 = 103, while 7 and 3 give 227. Three entries of 31 give 32767, the
            // last slot of the third table.
            key = key << 5 | (int)entry;
        }
        ref byte known = ref s_shapeOfSides[count - 1][key];
        // The shape is stored one higher so that 0 can mean an empty slot. This holds only while
        // ETileType values lie between 0 and 254, as 255 would wrap round to 0 and be worked out
        // again at every call.
        if (known == 0) known = (byte)(1 + (int)ShapeOfSidesWorkedOut(list));
        return (ETileType)(known - 1);
    }

    /// <summary>
    /// Matches entries by position, and the patterns list sides in the order front, back, right,
    /// left. The same sides in another order, such as Left before Back, match nothing and come out
    /// as Round.
    /// </summary>
    private static ETileType ShapeOfSidesWorkedOut(BoundsView list)
    {
        switch (list.Count)
        {
            case 3:
                // Three open sides leave one side joined to a neighbour, and that side picks the
                // shape: back, right and left open give Round_Bot. A third entry that is still a
                // stair marker fits none of these patterns and gives Round.
                return (list[0], list[1], list[2]) switch
                {
                    (Back, Right, Left) or (Back_Right, Right_Bot, Left) or (Back_Left, Right, Left_Bot)
                        or (Back, Right_Top, Left) or (Back_Right, Right_Full, Left) or (Back, Right, Left_Top) => ETileType.Round_Bot,
                    (Front, Right, Left) or (Front_Left, Right, Left_Top) or (Front_Right, Right_Top, Left)
                        or (Front, Right_Bot, Left) or (Front, Right, Left_Bot) => ETileType.Round_Top,
                    (Front_Right, Back, Left) or (Front, Back_Right, Left) or (Front, Back, Left) or (Front_Right, Back_Right, Left) => ETileType.Round_Left,
                    (Front_Left, Back, Right) or (Front, Back_Left, Right) or (Front, Back, Right) or (Front_Left, Back_Left, Right) => ETileType.Round_Right,
                    _ => ETileType.Round,
                };
            case 2:
                return (list[0], list[1]) switch
                {
                    (Back, Left) or (Back_Right, Left) or (Back, Left_Top) or (Back_Right, Left_Top) => ETileType.Round_Left_Bot,
                    (Back, Right) or (Back_Left, Right) or (Back, Right_Top) or (Back_Left, Right_Top) => ETileType.Round_Right_Bot,
                    (Front, Left) or (Front_Right, Left) or (Front, Left_Bot) or (Front_Right, Left_Bot) => ETileType.Round_Left_Top,
                    (Front, Right) or (Front_Left, Right) or (Front, Right_Bot) or (Front_Left, Right_Bot) => ETileType.Round_Right_Top,
                    (Right, Left) or (Right, Left_Top) or (Right_Top, Left) or (Right_Bot, Left_Bot) or (Right, Left_Bot)
                        or (Right_Bot, Left) or (Right_Top, Left_Top) or (Right_Full, Left) or (Right, Left_Full) => ETileType.Bound_LeftRight,
                    (Front, Back) or (Front, Back_Right) or (Front, Back_Left) or (Front_Left, Back) or (Front_Left, Back_Right)
                        or (Front_Right, Back_Left) or (Front_Right, Back_Right) or (Front_Right, Back) or (Front_Left, Back_Left) => ETileType.Bound_TopBot,
                    _ => ETileType.Round,
                };
            case 1:
                return list[0] switch
                {
                    Back => ETileType.Bound_Back,
                    Back_Left => ETileType.Bound_Back_Left,
                    Back_Right => ETileType.Bound_Back_Right,
                    Back_Full => ETileType.Bound_Back_Full,
                    Front => ETileType.Bound_Front,
                    Front_Left => ETileType.Bound_Front_Left,
                    Front_Right => ETileType.Bound_Front_Right,
                    Front_Full => ETileType.Bound_Front_Full,
                    // ShapeOf turns these into None beside the foot of a stair.
                    Right or Right_Top or Right_Bot or Right_Full => ETileType.Bound_Right,
                    Left or Left_Top or Left_Bot or Left_Full => ETileType.Bound_Left,
                    _ => ETileType.Round,
                };
            default:
                return ETileType.Round;
        }
    }

    /// <summary>
    /// Turns a cell's shape into its floor pieces and clears the neighbours that a corner or stair piece
    /// covers. <paramref name="listBound"/> is the cell's bound list.
    /// </summary>
    public void Bound(List<ERelationShipBound> listBound, int indexNode, int indexBlock, ETileType tileType)
    {
        // A caller may come here outside the pass, after cells or trees were changed, so the index
        // is ensured and the kept answers are dropped on each call. Only the cell's own bounds
        // come from listBound; the neighbours are read from the stored floor bounds.
        EnsureFloorIndex();
        ForgetLeadAnswers();
        Bound(new BoundsView(listBound), indexNode, indexBlock, tileType);
    }

    private void Bound(BoundsView listBound, int indexNode, int indexBlock, ETileType tileType)
    {
        // Needed for the public entry, which can bring any shape. Within the pass the edge shapes
        // have already been dealt with, so this call returns false there.
        if (LayEdgeShape(indexNode, indexBlock, tileType)) return;
        int r = indexNode, l = indexBlock;
        var b = listBound;
        // The leading arrow matters only to a few corner rules and costs a tree lookup, so it is asked lazily,
        // and only after the rule's neighbour tests have passed (the tests are pure, so the order is free).
        // Even the cell itself is read only then: most cells never need it.
        bool leadKnown = false;
        // Null is a real answer (nobody leads the cell), so leadKnown, not lead, tells whether the
        // question has been asked. Both Lead functions share the pair, which keeps it to one
        // lookup per cell. A null lead fails both tests, and the rule falls through to its
        // ordinary piece.
        ETile? lead = null;
        bool Lead43()
        {
            if (!leadKnown) { lead = FloorCellAt(r, l) is { } cell ? LeadTileInRow(cell) : null; leadKnown = true; }
            return lead is ETile.A4 or ETile.A3;
        }
        bool Lead65()
        {
            if (!leadKnown) { lead = FloorCellAt(r, l) is { } cell ? LeadTileInRow(cell) : null; leadKnown = true; }
            return lead is ETile.A6 or ETile.A5;
        }
        // True for a gap of exactly two empty cells with a filled one behind it: from lane 1,
        // lanes 2 and 3 are empty and lane 4 is filled. LeftPattern is the same towards lower
        // lanes. Both can hold for one cell, and then the leading arrow decides between them.
        bool RightPattern() => !IsFilledCell(r, l + 1) && IsFilledCell(r, l + 3) && !IsFilledCell(r, l + 2);
        bool LeftPattern() => !IsFilledCell(r, l - 1) && IsFilledCell(r, l - 3) && !IsFilledCell(r, l - 2);
        BoundsView L(int dr, int dl) => FloorBoundsAt(r + dr, l + dl);
        // x counts in rows and y in lanes: P(8, 1f, 0f, ...) goes with C(+1, 0), and an offset of
        // 0.5 in both lies midway to the diagonal neighbour. The piece belongs to cell (r, l)
        // wherever it is drawn, so clearing the neighbour beneath it does not remove it.
        void P(int n, float x, float y, float rz, bool dark = false, float z = PieceZ) => LayPiece(r, l, n, x, y, rz, dark, z);
        void C(int dr, int dl) => ClearFloor(r + dr, l + dl);

        // In each case the first matching branch wins, so the narrower neighbour tests come before
        // the fallback pieces. Moving a fallback up would hide the branches after it.
        switch (tileType)
        {
            case ETileType.Bound_Front_Full:
                // The two-sided test has to come first, because the one-sided test below is half
                // of it and would otherwise take these cells too. Piece 40 sits half a row ahead
                // and reaches over both neighbouring lanes, hence the four clears.
                if (BoundsAre(L(+1, +1), Right_Bot) && BoundsAre(L(+1, -1), Left_Bot))
                {
                    P(40, 0.5f, 0f, 180f, dark: true);
                    C(0, +1); C(+1, +1); C(0, -1); C(+1, -1);
                }
                else if (BoundsAre(L(+1, +1), Right_Bot))
                {
                    P(34, -0.5f, 0.5f, 90f);
                    C(0, +1); C(-1, +1);
                }
                else
                {
                    P(2, 0f, 0f, 270f, dark: true);
                    P(6, 0.5f, 1f, 0f);
                    P(13, 0f, -0.5f, 270f);
                }
                break;

            case ETileType.Bound_Back_Full:
                // As at the front edge, both sides are tested before one. The wide piece now sits
                // half a row back, so two of its clears fall on the previous row and remove floor
                // laid there earlier.
                if (BoundsAre(L(-1, +1), Right_Top) && BoundsAre(L(-1, -1), Left_Top))
                {
                    P(40, -0.5f, 0f, 0f);
                    C(0, +1); C(-1, +1); C(0, -1); C(-1, -1);
                }
                else if (BoundsAre(L(-1, +1), Right_Top))
                {
                    P(34, -0.5f, 0.5f, 90f);
                    C(0, +1); C(-1, +1);
                }
                else
                {
                    P(2, 0f, 0f, 90f);
                    P(6, -0.5f, -1f, 180f);
                    P(13, 0f, 0.5f, 90f);
                }
                break;

            // A strip turned across the lanes, plus one corner piece per notched side. A front
            // notch sits at x 0.5 and a back notch at -0.5; Left puts it at y 0.5 and Right at
            // -0.5. Each of the four places has its own angle, so Front_Left with Back_Right gives
            // a piece at (0.5, 0.5) turned 0 and one at (-0.5, -0.5) turned 180.
            case ETileType.Bound_TopBot:
                P(1, 0f, 0f, 90f);
                if (BoundsAre(b, Front, Back_Left)) P(55, -0.5f, 0.5f, 90f);
                else if (BoundsAre(b, Front, Back_Right)) P(55, -0.5f, -0.5f, 180f);
                else if (BoundsAre(b, Front_Left, Back)) P(55, 0.5f, 0.5f, 0f);
                else if (BoundsAre(b, Front_Left, Back_Left)) { P(55, 0.5f, 0.5f, 0f); P(56, -0.5f, 0.5f, 90f); }
                else if (BoundsAre(b, Front_Right, Back)) P(55, 0.5f, -0.5f, 270f);
                else if (BoundsAre(b, Front_Right, Back_Right)) { P(55, 0.5f, -0.5f, 270f); P(56, -0.5f, -0.5f, 180f); }
                else if (BoundsAre(b, Front_Left, Back_Right)) { P(55, 0.5f, 0.5f, 0f); P(56, -0.5f, -0.5f, 180f); }
                else if (BoundsAre(b, Front_Right, Back_Left)) { P(55, 0.5f, -0.5f, 270f); P(56, -0.5f, 0.5f, 90f); }
                break;

            case ETileType.Round_Left_Bot:
                // Only the first two entries are compared, so the third may be a side or a stair
                // marker, but it has to be there.
                if (BoundCountIs(L(+1, +1), 3) && BoundsStartWith(L(+1, +1), Back_Right, Left))
                {
                    P(29, 0.5f, 0.5f, 0f);
                    C(+1, 0); C(+1, +1);
                }
                else if (BoundsAre(L(-1, -1), Back, Right, Left_Top))
                {
                    P(27, -0.5f, -0.5f, 0f);
                    C(0, -1); C(-1, -1);
                }
                else if (RightPattern() && Lead43())
                {
                    // Reached when a two-cell gap lies to the right and an A3 or A4 leads. With
                    // the next cell filled instead, A5 or A6 is wanted. The two cannot both apply,
                    // since the gap needs cell l + 1 empty. Other corners get piece 4.
                    if (BoundsStartWith(b, Back_Right, Left)) P(55, -0.5f, -0.5f, 180f);
                    P(25, 0.5f, -0.5f, 270f);
                }
                else if (IsFilledCell(r, l + 1) && Lead65())
                    P(25, 0.5f, -0.5f, 270f);
                else
                {
                    P(4, 0f, 0f, 270f);
                    if (BoundsStartWith(b, Back_Right, Left)) P(55, -0.5f, -0.5f, 180f);
                }
                break;

            case ETileType.Round_Left_Top:
                if (BoundsAre(L(+1, -1), Front, Right, Left_Bot))
                {
                    P(28, 0.5f, -0.5f, 0f);
                    C(0, -1); C(+1, -1);
                }
                else if (BoundsAre(L(+1, -1), Front, Left_Bot))
                {
                    P(29, 0.5f, -0.5f, 90f, dark: true);
                    C(0, -1); C(+1, -1);
                }
                else if (ThirdBoundIs(L(-1, 0), Stair_DirLeft_BoundLeft_End))
                {
                    // The stair's foot piece already covers this corner.
                }
                else if (RightPattern() && !SameCode(r, l + 3, r + 1, l + 2) && Lead43())
                {
                    // The code test shuts out a gap whose far cell shares its code with the cell
                    // one row on and one lane nearer. Such a corner also fails the next branch,
                    // whose filled neighbour contradicts the gap, and ends with piece 4. The test
                    // stands before Lead43 because it is cheaper than a tree lookup.
                    if (BoundsStartWith(b, Front_Right, Left)) P(55, 0.5f, -0.5f, 270f);
                    P(25, -0.5f, -0.5f, 0f, dark: true);
                }
                else if (IsFilledCell(r, l + 1) && Lead65())
                    P(25, -0.5f, -0.5f, 0f, dark: true);
                else
                {
                    P(4, 0f, 0f, 0f, dark: true);
                    if (BoundsStartWith(b, Front_Right, Left)) P(55, 0.5f, -0.5f, 270f);
                }
                break;

            // The gap and arrow rules mirror Round_Left_Top turned half round: left swaps with
            // right, the A3 and A4 test with the A5 and A6 test, and the code test looks one row
            // back instead of one row on. Round_Left_Bot and Round_Right_Top form the other such
            // pair and have no code test. A change to one corner's rule usually concerns its
            // partner.
            case ETileType.Round_Right_Bot:
                if (BoundsStartWith(L(+1, -1), Back_Left, Right))
                {
                    P(29, 0.5f, -0.5f, 270f);
                    C(+1, 0); C(+1, -1);
                }
                else if (BoundsAre(L(-1, +1), Back, Right_Top, Left))
                {
                    P(28, -0.5f, 0.5f, 180f);
                    C(0, +1); C(-1, +1);
                }
                else if (IsFilledCell(r, l - 1) && Lead43())
                    P(25, 0.5f, 0.5f, 180f);
                else if (LeftPattern() && !SameCode(r, l - 3, r - 1, l - 2) && Lead65())
                {
                    if (BoundsStartWith(b, Back_Left, Right)) P(55, -0.5f, 0.5f, 90f);
                    P(25, 0.5f, 0.5f, 180f);
                }
                else
                {
                    P(4, 0f, 0f, 180f);
                    if (BoundsStartWith(b, Back_Left, Right)) P(55, -0.5f, 0.5f, 90f);
                }
                break;

            case ETileType.Round_Right_Top:
                if (BoundsAre(L(+1, +1), Front, Right_Bot, Left))
                {
                    P(27, 0.5f, 0.5f, 180f);
                    C(0, +1); C(+1, +1);
                }
                else if (BoundsAre(L(+1, +1), Front, Right_Bot))
                {
                    P(29, 0.5f, 0.5f, 180f, dark: true);
                    C(0, +1); C(+1, +1);
                }
                else if (ThirdBoundIs(L(-1, 0), Stair_DirRight_BoundRight_End))
                {
                    // The stair's foot piece already covers this corner.
                }
                else if (IsFilledCell(r, l - 1) && Lead43())
                    P(25, -0.5f, 0.5f, 90f, dark: true);
                else if (LeftPattern() && Lead65())
                {
                    if (BoundsStartWith(b, Front_Left, Right)) P(55, 0.5f, 0.5f, 0f);
                    P(25, -0.5f, 0.5f, 90f, dark: true);
                }
                else
                {
                    P(4, 0f, 0f, 90f, dark: true);
                    if (BoundsStartWith(b, Front_Left, Right)) P(55, 0.5f, 0.5f, 0f);
                }
                break;

            case ETileType.Round_Bot:
                // With gaps on both sides the arrow settles it: an A5 fails the first test, passes
                // the second on the same remembered answer, and gives piece 24. With no arrow, or
                // one that points at the side without a gap, the plain piece 5 is laid.
                if (RightPattern() && Lead43()) P(43, 0f, 0f, 90f);
                else if (LeftPattern() && Lead65()) P(24, 0f, 0f, 270f);
                else P(5, 0f, 0f, 90f);
                break;

            case ETileType.Round_Top:
                // Pieces 24 and 43 change places compared with Round_Bot, since this end is the
                // same figure turned half round: a gap on the right here matches a gap on the left
                // there.
                if (RightPattern() && Lead43()) P(24, 0f, 0f, 90f, dark: true);
                else if (LeftPattern() && Lead65()) P(43, 0f, 0f, 270f, dark: true);
                else P(5, 0f, 0f, 270f, dark: true);
                break;

            case ETileType.Round_Left:
                if (BoundsAre(b, Front, Back_Right, Left))
                {
                    P(5, 0f, 0f, 180f);
                    P(55, -0.5f, -0.5f, 180f);
                }
                else if (BoundsAre(b, Front, Back, Left))
                {
                    // Only the list without notches asks for the arrow. When it matches, the end
                    // is laid as piece 1 turned 90, the strip that Bound_TopBot uses, so the floor
                    // stays straight towards the gap instead of being rounded off.
                    if (RightPattern() && Lead43()) P(1, 0f, 0f, 90f);
                    else P(5, 0f, 0f, 180f);
                }
                else if (BoundsAre(b, Front_Right, Back, Left))
                {
                    P(5, 0f, 0f, 180f);
                    P(55, 0.5f, -0.5f, 270f);
                }
                else if (BoundsAre(b, Front_Right, Back_Right, Left))
                {
                    // With two notches the back corner takes piece 55 and the front one 56, the
                    // reverse of Bound_TopBot. The number does not follow from the side, so check
                    // each case before sharing code between them.
                    P(5, 0f, 0f, 180f);
                    P(55, -0.5f, -0.5f, 180f);
                    P(56, 0.5f, -0.5f, 270f);
                }
                else if (BoundsAre(L(0, -1), Right) && BoundsAre(L(-1, -1), Back, Right, Left_Top))
                {
                    P(39, 0f, -0.5f, 0f);
                    C(-1, -1); C(0, -1);
                }
                else if (BoundsAre(L(0, -1), Right) && BoundCountIs(L(-1, -1), 2) && BoundsAre(L(+1, -1), Front, Right, Left_Bot))
                {
                    P(41, 0f, -0.5f, 0f);
                    C(-1, -1); C(0, -1); C(+1, -1);
                }
                else if (BoundsAre(L(0, -1), Right) && BoundCountIs(L(-1, -1), 2) && BoundsStartWith(L(+1, -1), Right, Left_Full))
                {
                    P(38, 0f, -0.5f, 180f);
                    C(-1, -1); C(0, -1);
                }
                else
                {
                    // Also where the side run beside the corner has no bound list ahead of it: with no
                    // big corner piece to lay, the corner keeps its own rounded piece.
                    if (RightPattern() && Lead43()) P(1, 0f, 0f, 90f);
                    P(5, 0f, 0f, 180f);
                }
                break;

            case ETileType.Round_Right:
                if (BoundsAre(b, Front, Back_Left, Right))
                {
                    P(5, 0f, 0f, 0f);
                    P(55, -0.5f, 0.5f, 90f);
                }
                else if (BoundsAre(b, Front, Back, Right))
                {
                    // Mirror of Round_Left: the gap must be on the left and the leading arrow an
                    // A5 or A6 for the straight strip.
                    if (LeftPattern() && Lead65()) P(1, 0f, 0f, 90f);
                    else P(5, 0f, 0f, 0f);
                }
                else if (BoundsAre(b, Front_Left, Back, Right))
                {
                    P(5, 0f, 0f, 0f);
                    P(55, 0.5f, 0.5f, 0f);
                }
                else if (BoundsAre(b, Front_Left, Back_Left, Right))
                {
                    P(5, 0f, 0f, 0f);
                    P(55, -0.5f, 0.5f, 90f);
                    P(56, 0.5f, 0.5f, 0f);
                }
                else if (BoundsAre(L(0, +1), Front, Left))
                {
                    P(37, -0.5f, 0.5f, 0f);
                    C(0, +1);
                }
                else if (BoundsAre(L(0, +1), Left))
                {
                    P(38, 0f, 0.5f, 0f);
                    C(0, +1); C(+1, +1);
                }
                else
                {
                    if (LeftPattern() && Lead65()) P(1, 0f, 0f, 90f);
                    P(5, 0f, 0f, 0f);
                }
                break;

            case ETileType.Stair_DirRight_BoundLeft_Start:
                // The steps of this stair are (r, l), (r + 1, l - 1), (r + 2, l - 2), so the cell
                // tested here lies straight behind the third step. It decides whether the stair is
                // short enough for the single piece 46.
                if (BoundsAre(L(+3, -2), Front, Right, Left))
                    P(46, -0.5f, -0.5f, 0f);
                else if (BoundsAre(L(+3, -2), Right, Left_Top))
                {
                    P(46, -0.5f, -0.5f, 0f);
                    // This goes on the cell behind, whose floor StairCheck has just cleared. The
                    // order matters: a clear after this line would take the new piece away again.
                    LayPiece(r - 1, l, 4, 0f, 0f, 270f);
                }
                else if (ThirdBoundIs(L(-2, 0), Stair_DirLeft_BoundLeft_End))
                {
                    // A left-going stair ended two rows back in this lane. Piece 14, one row back,
                    // joins the two, and clearing that row removes the end piece the other stair
                    // has already laid.
                    P(14, -1f, 0f, 0f);
                    P(8, 0f, -1f, 0f);
                    C(0, -1); C(-2, 0);
                }
                else
                {
                    // Piece 15 takes the place of 9 when the cell behind is exactly a Back, Left
                    // corner. The End and End_End shapes of the right-bound stair make the same
                    // choice, turned half round.
                    P(BoundsAre(L(-1, 0), Back, Left) ? 15 : 9, -0.5f, 0f, 0f);
                    P(8, 0f, -1f, 0f);
                    C(0, -1);
                }
                break;

            case ETileType.Stair_DirRight_BoundLeft_Mid:
                // Piece 7 is the step itself and piece 8 fills the cell beside it on the bound
                // side, which is why that neighbour is cleared. All four middle shapes follow this
                // pattern and differ only in angle and in the side they fill.
                P(7, 0f, 0f, 0f);
                P(8, 0f, -1f, 0f);
                C(0, -1);
                break;

            case ETileType.Stair_DirRight_BoundLeft_End:
                if (IsRowWithoutFloorBounds(r + 2))
                {
                    // The row two ahead holds no bounds, so nothing there has to be joined.
                    // Whether the cell two lanes over is filled picks between pieces 17 and 20.
                    // The diagonal cell is cleared only if it exists and is no jump tile; a jump
                    // tile keeps its floor.
                    P(IsFilledCell(r, l - 2) ? 17 : 20, 0.5f, -0.5f, 270f);
                    C(0, -1);
                    if (IsNonJumpGridCell(r + 1, l - 1)) C(+1, -1);
                }
                else if (ThirdBoundIs(L(+2, 0), Stair_DirLeft_BoundLeft_Mid))
                {
                    P(19, 0.5f, -0.5f, 270f);
                    P(8, 3f, 0f, 270f);
                    C(0, -1); C(+1, -1); C(+2, 0); C(+2, -1);
                }
                else
                {
                    P(11, 0.5f, -0.5f, 270f);
                    C(+1, -1);
                }
                break;

            case ETileType.Stair_DirRight_BoundRight_Start:
                if (BoundsAre(L(-1, +1), Right_Top, Left) && ThirdBoundIs(L(+1, -1), Stair_DirRight_BoundRight_End))
                {
                    P(46, 1.5f, -0.5f, 180f);
                    C(-2, +1);
                    // Clearing first and laying after replaces the floor of that cell, while the
                    // reverse order would leave it bare. The heights 0.279 and 0.277 differ
                    // slightly from each other and from PieceZ, so overlapping pieces do not lie
                    // in exactly the same plane.
                    LayPiece(r - 2, l + 1, 24, 0f, 0f, 270f, z: 0.279f);
                    C(+1, -1);
                    LayPiece(r + 1, l - 1, 4, 1f, 0f, 90f, dark: true, z: 0.277f);
                }
                else if (BoundsAre(L(+2, -2), Front_Left, Back_Left, Right))
                    LayPiece(r + 2, l - 2, 47, 0f, 0f, 180f, z: 0.26f);
                else if (BoundsAre(L(+2, -2), Back_Left, Right, Stair_DirRight_BoundRight_End)
                    && BoundsAre(L(+3, -2), Front_Left, Right, Stair_DirLeft_BoundRight_Start))
                    P(48, 2.5f, -2.5f, 180f, z: 0.26f);
                else
                {
                    // The start looks two rows back where the opposite stair's end looks two rows
                    // ahead, and picks 17 or 20 by the same kind of test. Piece 8 beside the step
                    // is laid in either case.
                    if (IsRowWithoutFloorBounds(r - 2))
                    {
                        P(IsFilledCell(r, l + 2) ? 17 : 20, -0.5f, 0.5f, 90f);
                        C(0, +1);
                        if (IsNonJumpGridCell(r - 1, l + 1)) C(-1, +1);
                    }
                    else P(11, -0.5f, 0.5f, 90f);
                    P(8, 1f, 0f, 180f);
                    C(+1, 0);
                }
                break;

            case ETileType.Stair_DirRight_BoundRight_Mid:
                P(7, 0f, 0f, 180f);
                P(8, 1f, 0f, 180f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirRight_BoundRight_End:
                P(9, 0.5f, 0f, 180f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirRight_BoundRight_End_End:
                // The cell cleared here is the Front, Right corner that StairCheck found ahead;
                // piece 15 covers it, and its own turn adds nothing.
                P(15, 0.5f, 0f, 180f);
                P(8, 0f, 1f, 180f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirLeft_BoundLeft_Start:
                // Left-going stairs use partner numbers where a piece has a handedness: 45 for 46,
                // 10 for 9, 12 for 11, 16 for 15, 18 for 17 and 21 for 20. Pieces 7, 8, 14, 19, 47
                // and 48 serve both directions and differ by angle and offset.
                if (BoundsAre(L(-1, -1), Right, Left_Top))
                    P(45, 1.5f, 0.5f, 0f);
                else if (BoundsAre(L(+2, +2), Front_Right, Back_Right, Left))
                    LayPiece(r + 2, l + 2, 47, 0f, 0f, 0f, z: 0.26f);
                else if (BoundsAre(L(+2, +2), Back_Right, Left, Stair_DirLeft_BoundLeft_End)
                    && BoundsAre(L(+3, +2), Front_Right, Left, Stair_DirRight_BoundLeft_Start))
                    P(48, 2.5f, 2.5f, 0f, z: 0.26f);
                else
                {
                    if (IsRowWithoutFloorBounds(r - 2))
                    {
                        P(IsFilledCell(r, l - 2) ? 18 : 21, -0.5f, -0.5f, 90f);
                        C(0, -1);
                        if (IsNonJumpGridCell(r - 1, l - 1)) C(-1, -1);
                    }
                    else P(12, -0.5f, -0.5f, 90f);
                    P(8, 1f, 0f, 270f);
                    C(+1, 0);
                }
                break;

            case ETileType.Stair_DirLeft_BoundLeft_Mid:
                P(7, 0f, 0f, 270f);
                P(8, 1f, 0f, 270f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirLeft_BoundLeft_End:
                P(10, 0.5f, 0f, 270f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirLeft_BoundLeft_End_End:
                P(16, 0.5f, 0f, 270f);
                P(8, 0f, -1f, 270f);
                C(+1, 0);
                break;

            case ETileType.Stair_DirLeft_BoundRight_Start:
                if (ThirdBoundIs(L(-2, 0), Stair_DirRight_BoundRight_End))
                {
                    P(14, -1f, 0f, 180f);
                    P(8, 0f, 1f, 90f);
                    C(0, +1); C(-2, 0);
                }
                else
                {
                    P(BoundsAre(L(-1, 0), Back, Right) ? 16 : 10, -0.5f, 0f, 90f);
                    P(8, 0f, 1f, 90f);
                    C(0, +1);
                }
                break;

            case ETileType.Stair_DirLeft_BoundRight_Mid:
                P(7, 0f, 0f, 90f);
                P(8, 0f, 1f, 90f);
                C(0, +1);
                break;

            case ETileType.Stair_DirLeft_BoundRight_End:
                if (BoundsAre(L(+1, +1), Right_Bot, Left))
                {
                    P(45, -1.5f, -0.5f, 180f);
                    // Both cells lie in earlier rows, so this removes pieces that are already
                    // laid; piece 45, set one and a half rows back, takes over their place.
                    C(-1, -1); C(-2, -1);
                }
                else if (IsRowWithoutFloorBounds(r + 2))
                {
                    P(IsFilledCell(r, l + 2) ? 18 : 21, 0.5f, 0.5f, 270f);
                    C(0, +1);
                    if (IsNonJumpGridCell(r + 1, l + 1)) C(+1, +1);
                }
                else if (ThirdBoundIs(L(+2, 0), Stair_DirRight_BoundRight_Mid))
                {
                    P(19, 1.5f, 0.5f, 90f);
                    P(8, 3f, 0f, 0f);
                    C(0, +1); C(+1, +1); C(+2, 0); C(+2, +1);
                }
                else
                {
                    P(12, 0.5f, 0.5f, 270f);
                    C(+1, +1);
                }
                break;

            // None, Normal, the unused round and reverse shapes: no floor of their own.
        }
    }

    // The leading arrow depends only on the cell's row and its code (its record), and a row's corners of
    // one code ask one after the other; the last few answers of the pass are kept. Cleared at the start of
    // every floor pass, as the trees may have changed in between.
    private const int LeadAnswersKept = 4;
    /// <summary>
    /// A ring of four answers, matched by record and row. Unused slots hold a null record and so
    /// match no cell, which lets a stored null lead count as a real answer.
    /// </summary>
    private readonly (RelationShip? record, int row, ETile? lead)[] _leadAnswers = new (RelationShip?, int, ETile?)[LeadAnswersKept];
    private int _nextLeadAnswer;

    private void ForgetLeadAnswers()
    {
        Array.Clear(_leadAnswers);
        _nextLeadAnswer = 0;
    }

    private ETile? LeadTileInRow(MapAttribute cell)
    {
        var record = cell.relationship;
        int row = cell.indexNode;
        // Records are compared by reference, which is cheap. Two records with equal codes merely
        // miss and ask again; the answer is the same.
        foreach (var known in _leadAnswers)
            if (ReferenceEquals(known.record, record) && known.row == row) return known.lead;
        var lead = LeadTileOf(cell);
        _leadAnswers[_nextLeadAnswer] = (record, row, lead);
        // Overwrites the oldest answer: the slots go 0, 1, 2, 3 and then 0 again, so the fifth
        // different question replaces the first.
        _nextLeadAnswer = (_nextLeadAnswer + 1) % LeadAnswersKept;
        return lead;
    }

    /// <summary>
    /// The shapes whose rules look at no more than the two cells beside an edge: the side edges, the front
    /// and back edges with their notches, the strip between two sides and the lone round cell. In a dense
    /// level they are two thirds of the cells with bounds, so they are laid here, without the set-up of the
    /// big rule switch; false for any other shape.
    /// </summary>
    private bool LayEdgeShape(int r, int l, ETileType tileType)
    {
        switch (tileType)
        {
            case ETileType.Bound_Left: LeftEdge(r, l); return true;
            case ETileType.Bound_Right: RightEdge(r, l); return true;
            case ETileType.Bound_Front:
                // Piece 2 serves all four plain edges by its angle: right 0, back 90, left 180,
                // front 270. Among them only the front edge is laid dark. The notched shapes below
                // add corner piece 55 in the places and angles that Bound_TopBot uses.
                LayPiece(r, l, 2, 0f, 0f, 270f, dark: true);
                return true;
            case ETileType.Bound_Front_Right:
                LayPiece(r, l, 2, 0f, 0f, 270f, dark: true);
                LayPiece(r, l, 55, 0.5f, -0.5f, 270f);
                return true;
            case ETileType.Bound_Front_Left:
                LayPiece(r, l, 2, 0f, 0f, 270f, dark: true);
                LayPiece(r, l, 55, 0.5f, 0.5f, 0f);
                return true;
            case ETileType.Bound_Back:
                LayPiece(r, l, 2, 0f, 0f, 90f);
                return true;
            case ETileType.Bound_Back_Right:
                LayPiece(r, l, 2, 0f, 0f, 90f);
                LayPiece(r, l, 55, -0.5f, -0.5f, 180f);
                return true;
            case ETileType.Bound_Back_Left:
                LayPiece(r, l, 2, 0f, 0f, 90f);
                LayPiece(r, l, 55, -0.5f, 0.5f, 90f);
                return true;
            case ETileType.Bound_LeftRight:
                LayPiece(r, l, 1, 0f, 0f, 0f);
                return true;
            case ETileType.Round:
                // This also catches cells whose list fits no known shape, as Round is the fallback
                // of ShapeOfSidesWorkedOut.
                LayPiece(r, l, 3, 0f, 0f, 0f);
                return true;
            default:
                return false;
        }
    }

    private void LeftEdge(int r, int l)
    {
        // Both neighbours must match exactly, notches included: this edge then sits between two
        // round ends, one row back and one row on. Piece 44, half a lane over, replaces the floor
        // of lanes l and l + 1 in both those rows. Cell (r, l + 1) is not cleared.
        if (BoundsAre(FloorBoundsAt(r - 1, l + 1), Front_Right, Back, Left) && BoundsAre(FloorBoundsAt(r + 1, l + 1), Front, Back_Right, Left))
        {
            LayPiece(r, l, 44, 0f, 0.5f, 90f);
            ClearFloor(r - 1, l); ClearFloor(r - 1, l + 1); ClearFloor(r + 1, l); ClearFloor(r + 1, l + 1);
        }
        else LayPiece(r, l, 2, 0f, 0f, 180f);
    }

    private void RightEdge(int r, int l)
    {
        // Mirror of LeftEdge: the round ends are looked for one lane lower, and piece 44 is
        // shifted and turned the other way.
        if (BoundsAre(FloorBoundsAt(r - 1, l - 1), Front_Left, Back, Right) && BoundsAre(FloorBoundsAt(r + 1, l - 1), Front, Back_Left, Right))
        {
            LayPiece(r, l, 44, 0f, -0.5f, 270f);
            ClearFloor(r - 1, l); ClearFloor(r - 1, l - 1); ClearFloor(r + 1, l); ClearFloor(r + 1, l - 1);
        }
        else LayPiece(r, l, 2, 0f, 0f, 0f);
    }

    /// <summary>
    /// Appends a piece to a cell. A piece meant for a cell beyond the grid's edge is dropped: there is no
    /// cell there to carry it.
    /// </summary>
    private void LayPiece(int r, int l, int n, float x, float y, float rz, bool dark = false, float z = PieceZ)
    {
        if (!IsFloorCell(r, l)) return;
        // LaidPieceId takes z before rz, the other way round from this method; both are floats, so
        // a swap would compile unnoticed. The calls in this class pass positive numbers, so their
        // pieces add up in a cell instead of replacing each other.
        AppendFloorPiece(r, l, LaidPieceId(n, x, y, z, rz, dark), clearFirst: n < 0);
    }

    /// <summary>Takes the floor away from a cell a bigger piece covers; nothing to do beyond the grid's edge.</summary>
    private void ClearFloor(int r, int l)
    {
        if (!IsFloorCell(r, l)) return;
        // Clears first, so the pieces laid on the cell until now go, while those laid afterwards
        // are added. A rule that both clears and refills a cell therefore has to clear it first.
        AppendFloorPiece(r, l, NoFloorPieceId(), clearFirst: true);
    }

    /// <summary>
    /// A missing cell gives false, so callers need no test of their own for the grid's edge.
    /// </summary>
    private bool IsNonJumpGridCell(int r, int l) => FloorCellAt(r, l) is { } cell && !Zorvek.Utils.Utils.IsJumpTile(cell.tile);

    /// <summary>Both cells exist and carry the same code (two empty cells both carry none).</summary>
    private bool SameCode(int r1, int l1, int r2, int l2)
        => FloorCellAt(r1, l1) is { } a && FloorCellAt(r2, l2) is { } b && a.relationship.full == b.relationship.full;

    /// <summary>
    /// The three BoundsAre forms want the whole list to match, in order. A stair marker that is
    /// still in place makes a corner three entries long, so the two-entry form fails on it until
    /// the marker is dropped. The count is tested first, which keeps the index within the list.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsAre(BoundsView list, ERelationShipBound a)
        => list.Count == 1 && list[0] == a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsAre(BoundsView list, ERelationShipBound a, ERelationShipBound b)
        => list.Count == 2 && list[0] == a && list[1] == b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsAre(BoundsView list, ERelationShipBound a, ERelationShipBound b, ERelationShipBound c)
        => list.Count == 3 && list[0] == a && list[1] == b && list[2] == c;

    /// <summary>
    /// Leaves further entries open, so a corner matches with or without a third entry, unlike
    /// BoundsAre.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsStartWith(BoundsView list, ERelationShipBound a, ERelationShipBound b)
        => list.Count >= 2 && list[0] == a && list[1] == b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ThirdBoundIs(BoundsView list, ERelationShipBound v)
        => list.Count == 3 && list[2] == v;

    /// <summary>
    /// A missing list fails for any count, even 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundCountIs(BoundsView list, int count) => list.Exists && list.Count == count;

    private static bool BoundsContain(BoundsView list, ERelationShipBound v) => list.Contains(v);
}

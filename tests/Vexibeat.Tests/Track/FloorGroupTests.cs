/*
 * Hits jump cells through PlayerHitJump, steps a HeadlessHost, and checks how the overlays move
 * and flash. Each test begins with Track, which resets World, sets the row time, registers one
 * jump group and publishes the map and the cell lookup through the static FloorServices. The tests
 * then read the overlay heights and materials straight from the cells in Cells.Live.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Vexibeat.Track.Floor;

namespace Vexibeat.Tests.Track;

public class FloorGroupTests : IDisposable
{
    /// <summary>
    /// Track sets this static to 0.25, so it is put back for the tests that follow.
    /// </summary>
    public void Dispose() => GameConstance.SpeedPerUnit = 1f;

    private sealed class Cells : IFloorCells
    {
        public readonly Dictionary<(int, int), TileHandler> Live = new();
        /// <summary>
        /// A cell that was not laid out, such as (7, 1) in the first test, comes back as null
        /// instead of throwing.
        /// </summary>
        public TileHandler? GetLiveTile(int indexNode, int indexBlock) => Live.GetValueOrDefault((indexNode, indexBlock));
    }

    /// <summary>
    /// Seconds per row: written to SpeedPerUnit, and used to turn SettleRows into running time.
    /// </summary>
    private const float Row = 0.25f;

    /// <summary>Jump cells: (row, lane, tile). The group of row 5 holds lanes 0 and 1.</summary>
    private static (HeadlessHost Host, Cells Cells) Track(params (int Row, int Lane, ETile Tile)[] layout)
    {
        World.Reset();
        Log.ToConsole = false;
        GameConstance.SpeedPerUnit = Row;
        var map = new GameObject("Map").AddComponent<ParseDataManager>();
        // Only row 5 gets a group, so the hit on row 9 in the second test finds none.
        map.dicJumpGroup[MapCellKey.Of(5, 0)] = new List<int> { 0, 1 };
        FloorServices.Map = map;
        var cells = new Cells();
        // Published while empty; the loop below fills this same instance.
        FloorServices.Cells = cells;
        foreach (var (r, l, tile) in layout)
        {
            var cell = FloorCellBuilder.Create($"Cell_{r}_{l}", null, new Vector3(r, 0, l));
            cell.Setup(new MapAttribute { isEmpty = false, indexNode = r, indexOfBlock = l, tile = tile }, r, l);
            cells.Live[(r, l)] = cell;
        }
        return (new HeadlessHost(), cells);
    }

    /// <summary>
    /// Height of the overlay within its parent, not of the cell. It throws for a cell without an
    /// overlay, so callers name jump cells or check first.
    /// </summary>
    private static float Z(Cells cells, int r, int l) => cells.Live[(r, l)].jumpdefaultMesh!.Transform.LocalPosition.Z;

    [Fact]
    public void A_landing_bounces_the_group_and_dips_the_jump_runs_before_and_after_then_all_settle()
    {
        var (host, cells) = Track(
            (5, 0, ETile.JS), (5, 1, ETile.JS),
            (6, 0, ETile.J02), (7, 0, ETile.JM), (8, 0, ETile.FL),
            (4, 0, ETile.JT), (3, 0, ETile.JS),
            (6, 1, ETile.J03));
        // Taken before the hit; this one rest height serves for all the jump cells compared below.
        float z0 = Z(cells, 5, 0);

        var keys = cells.Live.Keys.ToList();
        var high = keys.ToDictionary(k => k, k => float.MinValue);
        var low = keys.ToDictionary(k => k, k => float.MaxValue);
        cells.Live[(5, 0)].PlayerHitJump(5, 0);
        // Peaks and dips pass between the hit and the settling, so the extremes are collected
        // after every step.
        for (int f = 0; f < 30; f++)
        {
            host.Step();
            foreach (var k in keys)
            {
                // A cell skipped here keeps its float.MinValue and float.MaxValue, so its entries
                // must not be asserted on.
                if (cells.Live[k].jumpdefaultMesh is null) continue;
                high[k] = MathF.Max(high[k], Z(cells, k.Item1, k.Item2));
                low[k] = MathF.Min(low[k], Z(cells, k.Item1, k.Item2));
            }
        }

        Assert.Equal(z0 + FloorGroup.BounceHeight, high[(5, 0)], 3);
        Assert.Equal(z0 + FloorGroup.BounceHeight, high[(5, 1)], 3);
        // Lane 0 forward: rows 6 and 7 dip, the plain row 8 stops the run. Backward: the JT at row 4 stops it.
        Assert.Equal(z0 - FloorGroup.BounceHeight, low[(6, 0)], 3);
        Assert.Equal(z0 - FloorGroup.BounceHeight, low[(7, 0)], 3);
        // Exact equality of both extremes shows that no sampled step moved the overlay either way.
        Assert.Equal((z0, z0), (low[(4, 0)], high[(4, 0)]));
        // Row 3 holds a JS, so its stillness shows that the run ended at row 4 and did not skip
        // past it.
        Assert.Equal((z0, z0), (low[(3, 0)], high[(3, 0)]));
        // Lane 1 of the group dips its own run too.
        Assert.Equal(z0 - FloorGroup.BounceHeight, low[(6, 1)], 3);

        // The 0.1 s is a margin on top of the settling time.
        host.RunFor(FloorGroup.SettleRows * Row + 0.1);
        foreach (var key in new[] { (5, 0), (5, 1), (6, 0), (7, 0), (6, 1) }) Assert.Equal(z0, Z(cells, key.Item1, key.Item2), 3);
    }

    [Fact]
    public void A_jump_cell_without_a_group_does_not_move()
    {
        var (host, cells) = Track((9, 0, ETile.JS), (10, 0, ETile.J02));
        float z0 = Z(cells, 9, 0);
        cells.Live[(9, 0)].PlayerHitJump(9, 0);
        host.RunFor(1.0);
        Assert.Equal(z0, Z(cells, 9, 0), 4);
        Assert.Equal(z0, Z(cells, 10, 0), 4);
    }

    [Fact]
    public void The_flash_starts_white_and_returns_to_the_overlays_own_glow_after_0_6_s_even_when_hit_again()
    {
        var (host, cells) = Track((5, 0, ETile.JS), (5, 1, ETile.JS));
        var overlay = cells.Live[(5, 0)].jumpdefaultMesh!;
        var top = overlay.Slot(1)!;
        // Kept from before the hit, to tell the shared material from the copy that flashes.
        var shared = top.Material;
        var glow = shared.Emission;

        cells.Live[(5, 0)].PlayerHitJump(5, 0);
        Assert.Equal(Color.White, top.Material.Emission);
        Assert.NotSame(shared, top.Material);
        Assert.Equal(glow, shared.Emission);
        // The neighbour in the group flashes on its own copy.
        Assert.Equal(Color.White, cells.Live[(5, 1)].jumpdefaultMesh!.Slot(1)!.Material.Emission);

        // Hits again halfway through the 0.6 s flash, when the emission is between white and glow.
        // The second flash must still end on the original glow, not on this half-faded colour.
        host.RunFor(0.3);
        Assert.NotEqual(glow, top.Material.Emission);
        cells.Live[(5, 0)].PlayerHitJump(5, 0);
        host.RunFor(FloorGroup.FlashSeconds + 0.05);

        // The shared material itself must be back, not a copy with an equal colour.
        Assert.Same(shared, top.Material);
        Assert.Equal(glow, top.Material.Emission);
    }
}

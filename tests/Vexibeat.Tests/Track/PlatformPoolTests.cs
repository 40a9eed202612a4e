/*
 * Exercises the static PlatformPool directly, with no scene: rows, cells, the checkpoint marker,
 * jump overlays and family leaders. Its lists are static and outlive a test, so they are reset
 * both before and after each one. The tests mostly take objects, make some idle by releasing them
 * or switching them off, and ask again. They compare by identity, since a fresh copy could have
 * the same name and place as a reused object.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>The pool hands idle objects out again before it makes new ones, and forgets everything when the level ends.</summary>
public sealed class PlatformPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each of them. The world is
    /// reset first, so the templates are registered against the state the test will use.
    /// </summary>
    public PlatformPoolTests()
    {
        World.Reset();
        Log.ToConsole = false;
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        TrackTemplates.RegisterDefaults(ResourceStore.Current);
    }

    public void Dispose() => PlatformPool.ResetForTests();

    [Fact]
    public void A_released_cell_comes_back_under_its_new_row_at_its_new_place()
    {
        var rowA = new GameObject("A").Transform;
        var rowB = new GameObject("B").Transform;
        // Away from the origin so that local and world places differ. A cell at local (0, 0.37,
        // -2) under this row sits at world (7, 0.37, -1.5), so the check on LocalPosition shows
        // that the requested place is relative to the row.
        rowB.Position = new Vector3(7f, 0f, 0.5f);
        var first = PlatformPool.GetBlock(rowA, new Vector3(0f, 0.37f, 3f))!;
        // Stays in use throughout, so the pool has one idle and one busy cell to choose between
        // when asked again.
        var other = PlatformPool.GetBlock(rowA, new Vector3(0f, 0.37f, 4f))!;

        PlatformPool.ReleaseGameObject(first.GameObject);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(PlatformPool.container, first.Transform.Parent);

        var again = PlatformPool.GetBlock(rowB, new Vector3(0f, 0.37f, -2f))!;
        Assert.Same(first, again);
        Assert.NotSame(other, again);
        Assert.Same(rowB, again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.37f, -2f), again.Transform.LocalPosition);
        Assert.True(again.GameObject.ActiveSelf);
        // Three requests, two cells: the reused one was not entered a second time.
        Assert.Equal(2, PlatformPool.cacheBlocks.Count);
    }

    [Fact]
    public void The_one_checkpoint_marker_is_moved_not_copied()
    {
        var first = PlatformPool.GetCheckPoint(new Vector3(-100f, 0f, 0f))!;
        // Nothing is released between the two calls, so the marker moves even while it is still in
        // use.
        var second = PlatformPool.GetCheckPoint(new Vector3(42f, 0.6f, 0f))!;

        Assert.Same(first, second);
        Assert.Equal(new Vector3(42f, 0.6f, 0f), second.Transform.Position);
        Assert.Equal("CheckPoint(Clone)", second.Name);
    }

    [Fact]
    public void A_jump_overlay_is_reused_only_under_its_own_name()
    {
        var floor = new GameObject("Floor");
        var box1 = new GameObject("Box_1", floor.Transform);
        // Put on the source box so that the overlay can be shown to carry its components, not just
        // its name.
        box1.AddComponent<MeshRenderer>();
        var box2 = new GameObject("Box_2", floor.Transform);
        var cell = new GameObject("Cell").Transform;

        var overlay = PlatformPool.GetJump("Box_1", box1, cell);
        Assert.Equal("Box_1(Clone)", overlay.Name);
        Assert.NotNull(overlay.GetComponent<MeshRenderer>());
        PlatformPool.ReleaseGameObject(overlay);

        // Asked for while the Box_1 overlay is idle. A pool that ignored names would hand that
        // overlay out here, and the next request would then miss it.
        var otherName = PlatformPool.GetJump("Box_2", box2, cell);
        var sameName = PlatformPool.GetJump("Box_1", box1, cell);

        Assert.NotSame(overlay, otherName);
        Assert.Same(overlay, sameName);
        Assert.Same(cell, sameName.Transform.Parent);
    }

    [Fact]
    public void A_family_has_one_leader_the_latest()
    {
        var family = new MapAttribute { isEmpty = false, relationship = new RelationShip("1A") };

        var first = PlatformPool.CreateFakeMovement(family, new Vector3(1f, 0f, 0f));
        // The same family again: the new leader takes over the dictionary entry and the earlier
        // one is destroyed, not returned to the pool.
        var second = PlatformPool.CreateFakeMovement(family, new Vector3(5f, 0f, 2f));

        Assert.Same(second, PlatformPool.GetFakeMovment(family));
        Assert.Single(PlatformPool.dicFakeMovements);
        Assert.False(EngineObject.IsLive(first.GameObject));
        Assert.Equal(new Vector3(5f, 0f, 2f), second.Transform.Position);
    }

    [Fact]
    public void After_a_release_rows_are_made_anew()
    {
        var track = new GameObject("Track");
        var pool = track.AddComponent<PlatformPool>();
        var old = PlatformPool.GetNode(track.Transform, Vector3.Zero)!;
        PlatformPool.ReleaseNode(old.GameObject);

        // The old row is idle at this point and would otherwise be handed out again. The single
        // cached row below shows that it was forgotten, not merely passed over.
        pool.OnRelease();
        var fresh = PlatformPool.GetNode(track.Transform, Vector3.Zero)!;

        Assert.NotSame(old, fresh);
        Assert.Single(PlatformPool.cacheNodes);
    }

    [Fact]
    public void Idle_cells_come_back_first_made_first_however_they_were_switched_off()
    {
        var row = new GameObject("Row").Transform;
        var cells = Enumerable.Range(0, 6).Select(k => PlatformPool.GetBlock(row, new Vector3(0f, 0.37f, k))!).ToList();

        // Released out of order, one switched off by its holder without a release, one destroyed, one
        // switched off and on again before anyone asked.
        PlatformPool.ReleaseGameObject(cells[4].GameObject);
        cells[2].GameObject.SetActive(false);
        PlatformPool.ReleaseGameObject(cells[1].GameObject);
        PlatformPool.ReleaseGameObject(cells[0].GameObject);
        EngineObject.DestroyImmediate(cells[0].GameObject);
        PlatformPool.ReleaseGameObject(cells[3].GameObject);
        cells[3].GameObject.SetActive(true);

        // Idle by now are cells 1, 2 and 4, while 0 is destroyed and 3 and 5 are active. Four
        // requests therefore give 1, 2, 4 in the order they were made, not the order of release (4
        // before 1), and then a new cell.
        var handedOut = Enumerable.Range(0, 4).Select(_ => PlatformPool.GetBlock(row, Vector3.Zero)!).ToList();

        Assert.Equal(new[] { cells[1], cells[2], cells[4] }, handedOut.Take(3));
        Assert.DoesNotContain(handedOut[3], cells);
        // Six made at the start plus one new: the destroyed cell's entry still counts.
        Assert.Equal(7, PlatformPool.cacheBlocks.Count);

        // The one switched on again goes idle a second time and is found again.
        cells[3].GameObject.SetActive(false);
        Assert.Same(cells[3], PlatformPool.GetBlock(row, Vector3.Zero));
    }
}

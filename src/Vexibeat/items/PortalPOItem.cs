using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// A portal: an entrance swallows the ball and sends it on unseen to its exit further down the track, where
/// the exit lets it out. One item stands on the first cell of a run of portal cells and spans the run.
/// </summary>
public class PortalPOItem : Behaviour
{
    /// <summary>The exit's cell key ("row_lane"); empty for an exit portal.</summary>
    public string mGroupOut = string.Empty;

    /// <summary>The entrance's look and the exit's look; one of them is shown.</summary>
    public GameObject? rootIn;
    public GameObject? rootOut;

    /// <summary>The trigger the ball enters (on this object, so the contact reaches this component).</summary>
    public BoxCollider? trigger;

    /// <summary>The swirls inside the rings, turned every frame.</summary>
    public Transform? swirlIn;
    public Transform? swirlOut;

    /// <summary>Turns per second of the swirl.</summary>
    public const float SwirlDegreesPerSecond = -140f;

    /// <summary>How wide the trigger is per portal cell (a little less than a lane, so a neighbour lane does not count).</summary>
    public const float TriggerWidthPerCell = 0.9f;

    public void Setup(MapAttribute mapAttribute, int count, string groupOut)
    {
        mGroupOut = groupOut ?? string.Empty;
        bool isEntrance = mGroupOut.Length > 0;
        rootIn?.SetActive(isEntrance);
        rootOut?.SetActive(!isEntrance);
        if (count == 2)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + 0.5f);
        }
        // The look and the trigger span the whole run of portal cells.
        int cells = Math.Max(1, count);
        float size = ItemTemplates.PortalRingScale(cells);
        if (rootIn is not null) rootIn.Transform.LocalScale = new Vector3(size);
        if (rootOut is not null) rootOut.Transform.LocalScale = new Vector3(size);
        if (trigger is not null)
        {
            var s = trigger.Size;
            trigger.Size = new Vector3(TriggerWidthPerCell * cells, s.Y, s.Z);
        }
    }

    protected override void Update()
    {
        float turn = SwirlDegreesPerSecond * Time.DeltaTime;
        var spin = MathEx.Euler(turn, 0f, 0f);
        if (swirlIn is not null && swirlIn.GameObject.ActiveInHierarchy) swirlIn.LocalRotation = Quaternion.Concatenate(spin, swirlIn.LocalRotation);
        if (swirlOut is not null && swirlOut.GameObject.ActiveInHierarchy) swirlOut.LocalRotation = Quaternion.Concatenate(spin, swirlOut.LocalRotation);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = ItemLinks.Ball(other);
        if (ball is null || ball.isPlayerInPortal || string.IsNullOrEmpty(mGroupOut)) return;
        if (!TryParseKey(mGroupOut, out int row, out int lane)) return;
        var exit = ItemLinks.Track?.GetBlock(row, lane);
        if (exit?.Attribute is not { } att) return;
        ball.OnPlayerOnPortal(true, att, 0f);
    }

    private static bool TryParseKey(string key, out int row, out int lane)
    {
        row = lane = 0;
        int cut = key.IndexOf('_', 1);
        return cut > 0
            && int.TryParse(key.AsSpan(0, cut), NumberStyles.Integer, CultureInfo.InvariantCulture, out row)
            && int.TryParse(key.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out lane);
    }
}

using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The checkpoint gate: it rises out of the track ahead of the ball with the song's share passed so far on
/// its sign (25, 40, 50, 65 or 80 %). Rolling through it records the checkpoint, from which a lost run can
/// be continued, lights the sign and marks the checkpoint on the progress bar.
/// </summary>
public class CheckPointItem : Behaviour, ICheckPointMarker
{
    /// <summary>The shares a sign can show.</summary>
    public static readonly int[] listDefine = { 25, 40, 50, 65, 80 };

    /// <summary>Where the gate comes up from, and the height it rises to, over this many units' time.</summary>
    public const float RiseFromY = -2f;
    public const float RiseToY = 0.6f;
    public const float RiseUnits = 50f;

    public int mCheckPointIndex = -1;
    public Color startColor = new(0.62f, 0.95f, 1f, 0.98f);
    public Color hitColor = new(1f, 0.84f, 0.28f, 0.98f);
    /// <summary>One sign per entry of <see cref="listDefine"/>, in the same order.</summary>
    public List<Sprite> spritesPercent = new();
    /// <summary>The sign: a quad showing the chosen sprite.</summary>
    public MeshRenderer? rendPercents;
    public CheckPointAnimator? ani;
    /// <summary>The checkpoint's share of the song, in percent.</summary>
    public int number = 25;
    /// <summary>The note a continue from this checkpoint starts at.</summary>
    public int currNode;

    /// <summary>The entry of <see cref="spritesPercent"/> on the sign; -1 before the first set-up.</summary>
    public int ShownSign { get; private set; } = -1;

    /// <summary>Sets the gate up for checkpoint <paramref name="checkPointIndex"/> at note <paramref name="node"/> and raises it.</summary>
    public void Init(int checkPointIndex, int node)
    {
        var p = Transform.Position;
        Tweens.Kill(Transform);
        Transform.Position = new Vector3(p.X, RiseFromY, 0f);
        Transform.DoMoveY(RiseToY, GameConstance.SpeedPerUnit * RiseUnits);
        ani?.Play(CheckPointAnimator.Idle);
        currNode = node;
        mCheckPointIndex = checkPointIndex;
        if (rendPercents is not null) rendPercents.Enabled = true;
        int realNotes = ItemLinks.Track?.CountRealNode ?? 0;
        number = PercentOf(node, realNotes);
        ShowSign(ClosestDefine(number), startColor);
    }

    /// <summary>⌊<paramref name="node"/> / <paramref name="realNotes"/> × 100⌋; 0 for a track without notes.</summary>
    public static int PercentOf(int node, int realNotes)
        => realNotes > 0 ? (int)Math.Floor((double)node / realNotes * 100.0) : 0;

    /// <summary>The entry of <see cref="listDefine"/> closest to <paramref name="number"/>; the earlier one on a tie.</summary>
    public static int ClosestDefine(int number)
    {
        int best = 0;
        for (int i = 1; i < listDefine.Length; i++)
            if (Math.Abs(listDefine[i] - number) < Math.Abs(listDefine[best] - number)) best = i;
        return best;
    }

    private void ShowSign(int index, Color tint)
    {
        ShownSign = index;
        if (rendPercents is null) return;
        if (index < spritesPercent.Count) rendPercents.Material.Texture = spritesPercent[index].Texture;
        rendPercents.Material.Color = tint;
    }

    /// <summary>The ball rolled through the gate.</summary>
    public void OnPlayerPassed(Collider other)
    {
        // The gate parked at the start of a level stands for no checkpoint.
        if (mCheckPointIndex < 0 || !ItemLinks.IsPlayer(other)) return;
        ani?.Play(CheckPointAnimator.Active);
        var run = ItemLinks.Run;
        run.SetCheckPoint(mCheckPointIndex, currNode);
        if (PlayTrace.IsOn) PlayTrace.Write("checkpoint", null, null, ("checkpoint", mCheckPointIndex), ("note", currNode));
        if (rendPercents is not null) rendPercents.Material.Color = hitColor;
        ItemLinks.Hud.UpdateUICheckPoint(mCheckPointIndex);
        if (run.selectedSongSort == "10") PlayHooks.Services.UpdateAchievementProgress(2, number);
        else if (run.selectedSongSort == "5") PlayHooks.Services.UpdateAchievementProgress(1, number);
    }
}

using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Player;

/// <summary>
/// The other half of the ball: entering rows and cells (progress, active items, jumps, the end flight),
/// falling off or hitting a barrier, and the win.
/// </summary>
public partial class PlayerController
{
    /// <summary>Rows before the last note at which the win starts (the ball glides to the centre line).</summary>
    public const int WinLeadNotes = 6;

    /// <summary>Notes before the last at which the light at the end of the road starts to sink.</summary>
    public const int EndLightLeadNotes = 20;

    /// <summary>How far below its resting height the ball may dip before it counts as falling.</summary>
    public const float FallTolerance = 0.005f;

    /// <summary>The end flight: this far forward and up, over this many rows.</summary>
    public static readonly Vector3 EndFlight = new(10f, 9f, 0f);
    public const float EndFlightRows = 10f;

    /// <summary>The fall: the camera moves on this many rows over this many seconds, the ball drops to this height.</summary>
    public const float FallCameraRows = 8f;
    public const float FallCameraSeconds = 2f;
    public const float FallDepth = -4f;
    public const float FallSeconds = 0.5f;
    public const float SongFadeOutSeconds = 1.5f;

    private bool _warnedNoTrack;

    /// <summary>The end flight rises fast and eases into its top (the scene may give its own curve).</summary>
    public static AnimationCurve DefaultJumpEndCurve() => new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameConstance.Node)) OnPlayerEnterNode(other);
        else if (other.CompareTag(GameConstance.Block)) OnPlayerEnterBlock(other);
    }

    // ---- rows -----------------------------------------------------------------------------------

    private void OnPlayerEnterNode(Collider other)
    {
        var node = other.GameObject.GetComponentInParent<IPlayNode>();
        if (node is null) return;
        currNode = node;
        currIndexNode = node.Index;
        if (PlayTrace.IsOn) PlayTrace.Write("row", node.Index);
        DelegateCallback.RaisePlayerEnterNode(node.Index, node.NodeNumber);
        LeavePortalAtExitRow();
        EffectControll(node.Effect);

        int nodeNumber = node.NodeNumber;
        if (nodeNumber < 0) return;
        // Each row counts once, even when the ball passes its trigger again.
        if (currIndexNode <= cacheIndexNode) return;
        cacheIndexNode = currIndexNode;

        TrackingGameplay(nodeNumber);
        int realNotes = CountRealNode();
        if (realNotes <= 0)
        {
            // Without a length there is no progress to show and no end to reach.
            if (!_warnedNoTrack) { Log.Warning(Name + ": the track has no notes; progress and the win are off"); _warnedNoTrack = true; }
            return;
        }
        HUDGamePlayManager.Instance.UpdateMapProgessBar((float)nodeNumber / realNotes);
        if (nodeNumber + EndLightLeadNotes == realNotes) HUDGamePlayManager.Instance.MovingLightEndRoad();
        if (nodeNumber + WinLeadNotes >= realNotes) HandlePlayerWin();
    }

    /// <summary>The beat's power swells the spark stream: scale 0.5 at power 0 up to 1.7 at 4 and above.</summary>
    public void EffectControll(int power)
    {
        if (emitEffect is null) return;
        float scale = Math.Clamp(power, 0, 4) / 10f * 3f + 0.5f;
        emitEffect.DoScale(scale, GameConstance.SpeedPerUnit);
    }

    // ---- cells ----------------------------------------------------------------------------------

    private void OnPlayerEnterBlock(Collider other)
    {
        var block = other.GameObject.GetComponentInParent<IPlayBlock>();
        if (block?.Attribute is null) return;
        currBlock = block;
        if (cacheTriggerBlockInt != block.NodeNumber) OnPlayerEnterActiveTrigger(block);
        if (cacheJumpInt != block.NodeNumber) OnPlayerEnterJumpTrigger(block);
    }

    /// <summary>Active arrows and portals start their cell's trigger when the ball steps on them.</summary>
    public void OnPlayerEnterActiveTrigger(IPlayBlock block)
    {
        var att = block.Attribute;
        if (att is null) return;
        if (att.tile is not ((>= ETile.AL and <= ETile.AS) or ETile.PO)) return;
        cacheTriggerBlockInt = block.NodeNumber;
        DelegateCallback.RaisePlayerEnterActiveTrigger(block.IndexNode, block.IndexOfBlock, att);
    }

    public void OnPlayerEnterJumpTrigger(IPlayBlock block)
    {
        if (mPlayerState is PlayerState.PrepareDie or PlayerState.Dead) return;
        var att = block.Attribute;
        if (att is null) return;
        if (att.tile == ETile.JE)
        {
            // The end tile spans several lanes: the ball touching two of its cells still flies off once.
            if (mPlayerState == PlayerState.Win) return;
            StartEndFlight();
            block.OnPlayerHitJump();
            return;
        }
        if (att.tile is >= ETile.JT and < ETile.JE && IsPlayerInGround)
        {
            cacheJumpInt = block.NodeNumber;
            DoActionJump(att.tile);
            jumpState = EJumpState.Start_Jump;
            block.OnPlayerHitJump();
        }
    }

    private void StartEndFlight()
    {
        mSkin?.SetTrailParentNull();
        var p = Transform.Position;
        var flight = Transform.DoMove(new Vector3(p.X + EndFlight.X, p.Y + EndFlight.Y, EndFlight.Z), GameConstance.SpeedPerUnit * EndFlightRows)
            .SetEase(aniJumpEnd ?? DefaultJumpEndCurve())
            .OnComplete(() => PlayHooks.Dialogs.ShowResultDialog(new ResultData(true, "win", true)));
        _ = flight;
        mPlayerState = PlayerState.Win;
        if (PlayTrace.IsOn) PlayTrace.Write("win", currNode?.Index, null, ("stars", Run.StarCount));
        Run.SaveDataPlayerWin();
        if (mSkin is not null)
        {
            mSkin.SetRotateSpeedForward(0f, true, false);
            mSkin.SetRotateSpeedHorizontal(0f);
        }
    }

    // ---- death --------------------------------------------------------------------------------

    /// <summary>True once the ball has dropped below the track (never in god mode; a ball in a portal is held up).</summary>
    public bool IsPlayerDie()
    {
        if (Run.isGod) return false;
        var p = Transform.Position;
        if (isPlayerInPortal && p.Y < defaultHeight)
        {
            Transform.Position = new Vector3(p.X, defaultHeight, p.Z);
            // Held up, it does not gather speed either: it would come out of the portal plunging.
            moveDirection.Y = 0f;
            return false;
        }
        return p.Y < defaultHeight - FallTolerance;
    }

    public void HandlePlayerFallDownPrepareDie()
    {
        if (mPlayerState == PlayerState.PrepareWin && !PlayHooks.Dialogs.IsSceneLoading) { CatchFinaleDrop(); return; }
        if (mPlayerState is PlayerState.PrepareDie or PlayerState.Dead or PlayerState.PrepareWin or PlayerState.Win) return;
        if (PlayHooks.Dialogs.IsSceneLoading) return;
        BeginDeath(FallCause);
        var p = Transform.Position;
        Transform.DoMove(new Vector3(resumePosX + GameConstance.SizeOfPlatform * 0.5f, FallDepth, p.Z), FallSeconds)
            .OnComplete(StopRolling);
    }

    /// <summary>What a fall off the track is called in the trace and the run's summary.</summary>
    public const string FallCause = "fall";

    /// <summary>How the last run of this ball ended in death ("fall" or the kind of barrier); null while it lives.</summary>
    public string? DeathCause { get; private set; }

    /// <summary>A barrier or a hammer hit the ball: it vanishes where it is (the caller shows the hit).
    /// <paramref name="cause"/> names what killed it, for the trace and the run's summary.</summary>
    public void HandlePlayerHitBarrierPrepareDie(string cause = "barrier")
    {
        if (Run.isGod || mPlayerState is PlayerState.PrepareDie or PlayerState.Dead) return;
        BeginDeath(cause);
        StopRolling();
        skinRoot?.GameObject.SetActive(false);
        glowFake?.SetActive(false);
    }

    /// <summary>What both deaths share: the state, the analytics, the music fading out, the world freezing, the camera moving on.</summary>
    private void BeginDeath(string cause)
    {
        DeathCause = cause;
        if (PlayTrace.IsOn) PlayTrace.Write("death", currNode?.Index, null, ("cause", cause));
        RecordPlayerController2.Instance.SaveRecordFile();
        mPlayerState = PlayerState.PrepareDie;
        var run = Run;
        int nodeNumber = currNode?.NodeNumber ?? 0;
        PlayHooks.Services.LogEvent("gameplay_stage01_lose",
            ("game_level", run.SelectedSongVersion),
            ("gameplay_progression_128", (nodeNumber / 128).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        PlayHooks.Services.CountLostStage();
        resumePosX = Transform.Position.X;
        HUDGamePlayManager.Instance.IsShowPauseButton(false);
        PlayHooks.Sound.PauseSong(true, SongFadeOutSeconds);
        Tweens.PauseAll();

        var camera = FindCameraController()?.Transform ?? Camera.Main?.Transform;
        if (camera is not null)
        {
            var c = camera.Position;
            camera.DoMove(new Vector3(c.X + GameConstance.SizeOfPlatform * FallCameraRows, c.Y, c.Z), FallCameraSeconds)
                .SetEase(Ease.OutCubic)
                .OnComplete(HandlePlayerDead);
        }
        else Tweens.DelayedCall(FallCameraSeconds, HandlePlayerDead);
    }

    private void StopRolling()
    {
        if (mSkin is null) return;
        mSkin.SetRotateSpeedForward(0f, true, false);
        mSkin.SetRotateSpeedHorizontal(0f);
    }

    public void HandlePlayerDead()
    {
        if (mPlayerState is PlayerState.Dead or PlayerState.PrepareWin or PlayerState.Win) return;
        mPlayerState = PlayerState.Dead;
        PlayHooks.Services.CountDeath();
        if (Run.checkPoint < 0) PlayHooks.Dialogs.ShowResultDialog(new ResultData(false, CurrNoteNumber(), false));
        else PlayHooks.Dialogs.ShowLoseDialog(currNode?.NodeNumber ?? 0);
    }

    // ---- win ------------------------------------------------------------------------------------

    public void HandlePlayerWin()
    {
        if (mPlayerState is PlayerState.PrepareWin or PlayerState.Win) return;
        RecordPlayerController2.Instance.SaveRecordFile();
        mPlayerState = PlayerState.PrepareWin;
        var run = Run;
        PlayHooks.Services.LogEvent("gameplay_stage02_win",
            ("game_level", run.SelectedSongVersion),
            ("gameplay_star", run.StarCount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        PlayHooks.Services.CountWonStage();
        if (run.selectedSongSort == "10") PlayHooks.Services.UnLockAchievement("2");
        else if (run.selectedSongSort == "5") PlayHooks.Services.UnLockAchievement("1");
        HUDGamePlayManager.Instance.IsShowPauseButton(false);
        StartFinaleGlide();
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(GameConstance.SpeedPerUnit * 8f, () =>
        {
            var follow = FindCameraController();
            if (follow is not null) follow.isCanFollow = false;
        }));
    }

    // ---- analytics ------------------------------------------------------------------------------

    /// <summary>Progress events: the tutorial's funnel steps, and every 128 notes of any song.</summary>
    public void TrackingGameplay(int currNodeNumber)
    {
        var run = Run;
        if (run.isTutorial)
        {
            string? step = currNodeNumber switch
            {
                128 => "ux_funnel04_128",
                256 => "ux_funnel05_256",
                384 => "ux_funnel04_384",
                512 => "ux_funnel04_512",
                640 => "ux_funnel04_640",
                768 => "ux_funnel04_768",
                _ => null,
            };
            if (step is not null) PlayHooks.Services.LogFirstTimeEvent(step);
        }
        if (currNodeNumber % 128 == 0)
            PlayHooks.Services.LogEvent("gameplay_stage01_progression",
                ("game_level", run.SelectedSongVersion),
                ("gameplay_progression_128", (currNodeNumber / 128).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // Found, never made: a scene without a following camera should not get one from the ball.
    private static CameraController? FindCameraController()
        => CameraController.IsInstanceValid() ? CameraController.Instance : GameObject.FindObjectOfType<CameraController>();

    public string CurrNoteNumber() => currNode is null ? "null" : currNode.NodeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

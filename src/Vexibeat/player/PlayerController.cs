using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Player;

/// <summary>
/// The ball. It rolls forward at a speed set by the song's tempo, is steered sideways by dragging a finger
/// (or the mouse, or the A/D and arrow keys), and jumps from jump tiles with jumps scaled to the tempo so
/// it lands on the beat. This file holds its set-up, the start of a run, the physics step, the tempo
/// model, both jump models and the steering; what it does on touching the track, and how a run ends, is
/// in the other half of the class.
/// </summary>
public partial class PlayerController : Behaviour, IPlayerHooks
{
    /// <summary>Folder of the skin templates in the resource store.</summary>
    public const string skinRootPath = "Characters/";

    /// <summary>Where a skin model sits under the skin root.</summary>
    public static readonly Vector3 SkinLocalPosition = new(0f, 0.112f, 0f);

    /// <summary>Take-off speed and gravity every jump is scaled from.</summary>
    public const float BaseJumpSpeed = 18f;
    public const float BaseJumpGravity = 296f;

    /// <summary>The ball's height (its centre) when it rests on the track.</summary>
    public const float DefaultHeight = 0.945f;

    /// <summary>Rows of lead-in the song start waits for on top of the scene's delay.</summary>
    public const float LeadInRows = 4.5f;

    /// <summary>A drag held on a key moves like a finger dragging this many reference pixels per second.</summary>
    public const float KeyboardDragSpeed = 560f;

    // ---- scene settings and state, in the order the ball's data is described ---------------------

    public bool isUseTestSkin;
    public ETestSkin skinTest = ETestSkin.Skin_00;
    public float delayTime = 0.6f;
    public float starSongAtTime;
    public float mBpm = 123f;
    public float mNewBpm = 180f;
    public int quaterOfBeat = 2;
    public float actiondelay = 0.1f;
    public CharacterController? characterController;
    public float forwardSpeed = 60f;
    public float jumpSpeed = 16f;
    public float gravity = 25f;
    public float defaultHeight = DefaultHeight;
    public Vector3 moveDirection;
    public bool isDragHorizontal;
    public float horizontalSpeedDivision = 140f;
    public float horizontalSpeedRatio = 1f;
    public bool isDoJumpAction;
    public float resumePosX;
    private PlayerState mPlayerState = PlayerState.Prepare;
    public bool isPlayerInPortal;
    public Transform? skinRoot;
    public SkinBase? mSkin;
    public SkinBase? doubleSkin;
    public GameObject? shadowLight;
    public GameObject? glowFake;
    public AnimationCurve? aniJumpEnd;
    public bool isNewJumpType;
    public EJumpEase jumpEase = EJumpEase.Cubic;
    public Ease easeJumpIn = Ease.Linear;
    public Ease easeJumpOut = Ease.Linear;
    public List<JumpHeightDebug> jumpHeightDebugs = new();
    public IPlayNode? currNode;
    public int cacheIndexNode = -1;
    public int currIndexNode;
    public IPlayBlock? currBlock;
    public int cacheTriggerBlockInt = -1;
    public int cacheJumpInt = -1;
    public bool isPlayerWasJumped;
    public EJumpState jumpState = EJumpState.None;
    public EPortalSide playerOnPortsalSideState = EPortalSide.None;
    public MapAttribute? playerOnPortsalSideData;
    public int nodeIndexPortalPoOut = -1;
    public int blockIndexPortalPoOut;
    public GameObject? ballHitEffect;
    public Transform? emitEffect;

    private bool _subscribed;
    private bool _keySteering;
    private Sequence? _tweenJump;

    // The ball's way along the track, kept in double: a float x gains a rounding error on every step once it
    // is a few hundred units out, and over a long song those add up to several milliseconds ahead of the
    // music. _forwardXSet is the float x this step last wrote, so a move by anyone else (a start position,
    // a tween, a portal) is noticed and taken over.
    private double _forwardX;
    private float _forwardXSet = float.NaN;

    /// <summary>How far off a step's float x may land from the exact way and still count as unobstructed.</summary>
    private const float ForwardBlockedTolerance = 1e-3f;

    // ---- properties -----------------------------------------------------------------------------

    public bool IsPlayerInGround => characterController is not null && characterController.IsGrounded;
    public float BPM { get => mBpm; set => mBpm = value; }
    public float DelayTime { get => delayTime; set => delayTime = value; }
    public float StartSongAtTime { get => starSongAtTime; set => starSongAtTime = value; }
    public PlayerState PlayerState => mPlayerState;

    /// <summary>About to die or dead: row entries start nothing any more.</summary>
    public bool IsDyingOrDead => mPlayerState is PlayerState.PrepareDie or PlayerState.Dead;

    /// <summary>About to win or won: rows behind the ball are no longer taken away.</summary>
    public bool IsWinningOrWon => mPlayerState is PlayerState.PrepareWin or PlayerState.Win;

    private static IRunState Run => PlayHooks.RunState;

    // ---- life of the play scene ---------------------------------------------------------------

    public void OnPreSetup()
    {
        Log.Info(Name + ": OnPreSetup");
        if (_subscribed) return;
        var touch = TouchGestures.Current;
        touch.OnGesture += HandleGesture;
        touch.OnFingerDown += HandleFingerDown;
        touch.OnFingerUp += HandleFingerUp;
        _subscribed = true;
    }

    public void OnSetup()
    {
        Log.Info(Name + ": OnSetup");
        characterController ??= GetComponent<CharacterController>();
        ChangeSkin(Run.SkinNamePick);
        horizontalSpeedRatio = Run.ControlSensitivityCurrent;
        Log.Info("ControlSensitivity: " + horizontalSpeedRatio);
        if (mSkin is not null)
        {
            mSkin.SetRotateSpeedForward(0f, true, false);
            mSkin.SetRotateSpeedHorizontal(0f);
        }
        shadowLight?.SetActive(false);
        SetGlowColor(mSkin?.glowColor ?? Color.White);

        if (Run.checkPoint < 0)
        {
            HUDGamePlayManager.Instance.UpdateMapProgessBar(0f);
            return;
        }
        // Back at a checkpoint: the ball stays hidden while the revive effect gathers it.
        skinRoot?.GameObject.SetActive(false);
        glowFake?.SetActive(false);
        FXManager.Instance.PlayFXPlayerRevice(Transform.Position);
        int realNotes = CountRealNode();
        if (realNotes > 0) HUDGamePlayManager.Instance.UpdateMapProgessBar((float)Run.currNode / realNotes);
    }

    public void OnRelease()
    {
        Log.Info(Name + ": OnRelease");
        Unsubscribe();
    }

    // A ball destroyed without being released (a scene thrown away) still lets go of the gestures.
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        var touch = TouchGestures.Current;
        touch.OnGesture -= HandleGesture;
        touch.OnFingerDown -= HandleFingerDown;
        touch.OnFingerUp -= HandleFingerUp;
        _subscribed = false;
    }

    public void OnUpdate()
    {
        if (mPlayerState == PlayerState.Live) mSkin?.SetRotateSpeedForward(forwardSpeed, IsPlayerInGround, false);
        HandleKeyboard();
        JumpReflection();
    }

    /// <summary>The physics step: reappearing after a revive, a portal side's crossing, forward motion, the jump impulse, gravity and the fall test.</summary>
    public void OnFixedUpdate()
    {
        if (Run.checkPoint >= 0 && mPlayerState == PlayerState.Prepare && ParticleSystemReverse.isDone
            && skinRoot is not null && !skinRoot.GameObject.ActiveSelf)
        {
            skinRoot.GameObject.SetActive(true);
            glowFake?.SetActive(true);
        }

        UpdatePortalSide();

        if (mPlayerState is not (PlayerState.Live or PlayerState.HitBoumceSide or PlayerState.PrepareWin)) return;
        if (characterController is null) return;

        float dt = Time.FixedDeltaTime;
        FollowFinaleFloor(dt);
        if (characterController.IsGrounded)
        {
            moveDirection = new Vector3(forwardSpeed, 0f, 0f);
            if (isDoJumpAction)
            {
                isDoJumpAction = false;
                moveDirection.Y = jumpSpeed;
                PlayHooks.Sound.PlayBass();
            }
        }
        else
        {
            moveDirection.X = forwardSpeed;
            moveDirection.Z = 0f;
        }
        moveDirection.Y -= gravity * dt;
        float xBefore = Transform.Position.X;
        if (xBefore != _forwardXSet) _forwardX = xBefore;
        _forwardX += (double)moveDirection.X * dt;
        characterController.Move(moveDirection * dt);
        KeepForwardExact();

        if (Run.isGod && Transform.Position.Y < defaultHeight)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, defaultHeight, p.Z);
        }
        if (IsPlayerDie()) HandlePlayerFallDownPrepareDie();

        if (mSkin is null && skinRoot is not null && skinRoot.ChildCount > 0)
        {
            mSkin = skinRoot.GetChild(0).GameObject.GetComponent<SkinBase>();
            mSkin?.ShowTrail(false);
        }
    }

    /// <summary>
    /// Puts the ball's x where the exact forward way says, unless the move was held up (a wall, a ledge): then
    /// the exact way starts again from where the ball is.
    /// </summary>
    private void KeepForwardExact()
    {
        var p = Transform.Position;
        float exact = (float)_forwardX;
        if (MathF.Abs(p.X - exact) <= ForwardBlockedTolerance)
        {
            if (p.X != exact) Transform.Position = new Vector3(exact, p.Y, p.Z);
        }
        else _forwardX = p.X;
        _forwardXSet = Transform.Position.X;
    }

    // ---- skin -----------------------------------------------------------------------------------

    public void ChangeSkin(string skinName)
    {
        if (skinRoot is null) { Log.Warning(Name + ": no skin root; skin " + skinName + " not shown"); return; }
        foreach (var child in skinRoot.Children.ToArray()) DestroyImmediate(child.GameObject);
        mSkin = null;
        var go = GameObjectUtils.LoadAvatarPlayer(skinRoot, skinRootPath + skinName);
        if (go is null) return;
        mSkin = go.GetComponent<SkinBase>();
        go.Transform.LocalPosition = SkinLocalPosition;
        mSkin?.ShowTrail(false);
    }

    private void SetGlowColor(Color color)
    {
        var glow = glowFake?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (glow is not null) glow.Material.Color = color.WithAlpha(glow.Material.Color.A);
    }

    // ---- where the ball is ----------------------------------------------------------------------

    public void SetPlayerStartPosX(float posX) => Transform.Position = new Vector3(posX, defaultHeight, 0f);

    public float GetPosX() => Transform.Position.X;

    public void ChangeHorizontalControlSpeed(float val) => horizontalSpeedRatio = val;

    public bool IsDisableControl() => isPlayerInPortal || mPlayerState is PlayerState.HitBoumceSide
        or PlayerState.PrepareDie or PlayerState.Dead or PlayerState.PrepareWin or PlayerState.Win;

    private static int CountRealNode() => PlayHooks.Track?.CountRealNode ?? 0;

    // ---- tempo ----------------------------------------------------------------------------------

    /// <summary>
    /// Sets the forward speed, the row length and the seconds per unit from the song's tempo. One row
    /// always takes 60 / (rows per beat × BPM) seconds; a new BPM only stretches the rows and speeds the
    /// ball up in proportion.
    /// </summary>
    public void CaculateSpeedPerUnit(float newBPM)
    {
        if (!(mBpm > 0f) || !float.IsFinite(mBpm))
        {
            Log.Error("CaculateSpeedPerUnit: BPM " + mBpm + " is not a tempo; " + GameConstance.StandBPM + " is used");
            mBpm = GameConstance.StandBPM;
        }
        if (quaterOfBeat <= 0)
        {
            Log.Error("CaculateSpeedPerUnit: " + quaterOfBeat + " rows per beat; 2 are used");
            quaterOfBeat = 2;
        }
        if (newBPM > 0f && float.IsFinite(newBPM))
        {
            forwardSpeed = quaterOfBeat * newBPM / 60f;
            GameConstance.SizeOfPlatform = quaterOfBeat * newBPM / 60f / (mBpm * quaterOfBeat / 60f);
            mNewBpm = newBPM;
        }
        else
        {
            forwardSpeed = mBpm * quaterOfBeat / 60f;
            GameConstance.SizeOfPlatform = 1f;
        }
        GameConstance.SpeedPerUnit = 1f / forwardSpeed;
        delayTime += GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform * LeadInRows;
        Log.Info("newBPM: " + newBPM + " BPM: " + mBpm);
        Log.Info("forwardSpeed: " + forwardSpeed);
        Log.Info("SpeedPerUnit: " + GameConstance.SpeedPerUnit);
        Log.Info("SizeOfPlatform: " + GameConstance.SizeOfPlatform);
    }

    // ---- jumps ----------------------------------------------------------------------------------

    /// <summary>
    /// Arms a jump for the next grounded physics step (physics model): the tile fixes its airtime
    /// (36 × n / 296 s at the reference tempo for a jump over n rows) and its height; the tempo then scales it.
    /// </summary>
    public void DoActionJump(ETile tile)
    {
        if (isNewJumpType) { DoActionJumpNew(tile); return; }
        if (!IsPlayerInGround) return;
        isDoJumpAction = true;
        if (PlayTrace.IsOn) PlayTrace.Write("jump", currBlock?.IndexNode, currBlock?.IndexOfBlock, ("tile", tile));
        jumpSpeed = BaseJumpSpeed;
        gravity = BaseJumpGravity;
        if (NumberedJump(tile) is int n)
        {
            float k = (65f - n) / 64f * (n <= 4 ? 0.7f : n <= 16 ? 0.5f : 0.4f);
            jumpSpeed = BaseJumpSpeed * k;
            gravity = BaseJumpGravity / n * k;
        }
        else
        {
            (float g, float k) = tile switch
            {
                ETile.JT => (BaseJumpGravity, 0.7f),
                ETile.JS => (BaseJumpGravity * 0.5f, 0.6890625f),
                ETile.JM => (BaseJumpGravity / 3f, 0.678125f),
                ETile.JD => (BaseJumpGravity * 0.25f, 0.6671875f),
                ETile.JL => (BaseJumpGravity * 0.125f, 0.4453125f),
                _ => (0f, 0f),
            };
            if (k == 0f) { isDoJumpAction = false; return; }
            jumpSpeed = BaseJumpSpeed * k;
            gravity = g * k;
        }
        JumpSyncSong();
    }

    /// <summary>The tweened jump: rise to a height set by the tile and fall back, lasting a whole number of rows.</summary>
    public void DoActionJumpNew(ETile tile)
    {
        if (tile == ETile.JE || !IsPlayerInGround) return;
        isDoJumpAction = false;
        jumpSpeed = BaseJumpSpeed;
        gravity = BaseJumpGravity;
        float lift, c;
        if (NumberedJump(tile) is int n)
        {
            jumpSpeed = BaseJumpSpeed * (65f - n) / 128f;
            gravity = BaseJumpGravity / n * (65f - n) / 128f;
            c = n;
            (lift, float m) = n switch
            {
                1 => (0.5f, Bpm(196) ? 2.5f : 1.5f),
                2 => (1.0f, Bpm(196) || Bpm(192) ? 2.5f : Bpm(110) && NewBpm(145) ? 1f : 1.6f),
                3 => (1.2f, Bpm(192) ? 2f : Bpm(110) && NewBpm(145) ? 1f : 1.5f),
                4 => (1.5f, Bpm(188) ? 2f : 1.5f),
                5 => (1.6f, FastSong()),
                6 => (1.8f, FastSong()),
                7 => (2.0f, FastSong()),
                8 => (2.5f, FastSong()),
                _ => (2.5f, 1f),
            };
            gravity *= m;
        }
        else
        {
            float g, m, k;
            switch (tile)
            {
                case ETile.JT: c = 1; lift = 0.5f; g = 1f; m = Bpm(196) ? 2.5f : 1.5f; k = 0.5f; break;
                case ETile.JS: c = 2; lift = 1.0f; g = 0.5f; m = Bpm(196) || Bpm(192) ? 2.5f : Bpm(110) && NewBpm(145) ? 1f : 1.6f; k = 0.4921875f; break;
                case ETile.JM: c = 3; lift = 1.2f; g = 1f / 3f; m = Bpm(192) ? 2f : 1.5f; k = 0.484375f; break;
                case ETile.JD: c = 4; lift = 1.5f; g = 0.25f; m = Bpm(188) ? 2f : 1.5f; k = 0.4765625f; break;
                case ETile.JL: c = 8; lift = 2.5f; g = 0.125f; m = FastSong(); k = 0.4453125f; break;
                case ETile.JH: c = 16; lift = 2.5f; g = 0.0625f; m = 1f; k = 0.3828125f; break;
                default: return;
            }
            gravity = BaseJumpGravity * g * m * k;
            jumpSpeed = BaseJumpSpeed * k;
        }
        JumpSyncSong();

        float f;
        (easeJumpOut, easeJumpIn, f) = jumpEase switch
        {
            EJumpEase.Sine => (Ease.OutSine, Ease.InSine, 0.99f),
            EJumpEase.Cubic => (Ease.OutCubic, Ease.InCubic, 0.99f),
            EJumpEase.Quint => (Ease.OutQuint, Ease.InQuint, 0.983f),
            EJumpEase.Quart => (Ease.OutQuad, Ease.InQuad, 0.989f),
            _ => (Ease.Linear, Ease.Linear, 0.99f),
        };
        float half = f * c * GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform * 0.5f;
        _tweenJump?.Kill();
        _tweenJump = Tweens.Sequence()
            .Append(Transform.DoMoveY(defaultHeight + lift, half).SetEase(easeJumpOut))
            .Append(Transform.DoMoveY(defaultHeight, half).SetEase(easeJumpIn));
        _tweenJump.SetTarget(Transform);
    }

    // Exact comparisons on purpose: the tuned multipliers belong to those songs only.
    private bool Bpm(float bpm) => mBpm == bpm;
    private bool NewBpm(float bpm) => mNewBpm == bpm;
    private float FastSong() => Bpm(126) && NewBpm(180) ? 1f : 1.5f;

    /// <summary>1 … 64 for J01 … J64; null for the named jumps (their names do not end in digits).</summary>
    private static int? NumberedJump(ETile tile)
    {
        var name = tile.ToString();
        return name.Length > 1 && int.TryParse(name.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    /// <summary>
    /// Scales an armed jump to the song: the take-off speed by BPM / 123 and gravity by its square, so the
    /// jump keeps its height and its airtime shrinks with the tempo.
    /// </summary>
    public void JumpSyncSong()
    {
        if (!isDoJumpAction) return;
        float r = mBpm / GameConstance.StandBPM;
        float a = GameConstance.StandBPM / mBpm;
        jumpSpeed *= a;
        if (mBpm > GameConstance.StandBPM)
        {
            jumpSpeed *= r * r;
            gravity = r * (r * gravity);
        }
        else
        {
            jumpSpeed = jumpSpeed / a / a;
            gravity = gravity / a / a;
        }
    }

    /// <summary>Landing detection, every frame: a jump that left the ground and is back on it plays the landing dust.</summary>
    private void JumpReflection()
    {
        bool grounded = IsPlayerInGround;
        if (jumpState == EJumpState.Start_Jump && !grounded) jumpState = EJumpState.End_Jump;
        else if (jumpState == EJumpState.End_Jump && grounded)
        {
            jumpState = EJumpState.None;
            if (PlayTrace.IsOn) PlayTrace.Write("land", currNode?.Index, null, ("z", Transform.Position.Z));
            if (mPlayerState is not (PlayerState.PrepareDie or PlayerState.Dead))
                FXManager.Instance.PlayFXBallHitGround(Transform.Position, 1f);
        }
    }

    // ---- steering and the start of a run ----------------------------------------------------------

    public void HandleFingerDown(TouchFinger finger)
    {
        isDragHorizontal = false;
        if (GameObjectUtils.IsPointerOverUIObject()) return;
        if (mPlayerState != PlayerState.Prepare) { isDragHorizontal = true; return; }
        if (Run.checkPoint < 0 || ParticleSystemReverse.isDone)
        {
            isDragHorizontal = true;
            StartRun();
        }
    }

    public void HandleGesture(List<TouchFinger> fingers)
    {
        if (!isDragHorizontal) return;
        float dx = TouchGestures.GetScreenDelta(fingers).X;
        SteerByScreenDelta(dx);
    }

    public void HandleFingerUp(TouchFinger finger)
    {
        isDragHorizontal = false;
        mSkin?.SetRotateSpeedHorizontal(0f);
    }

    /// <summary>
    /// Moves the ball sideways for a drag of <paramref name="dx"/> screen pixels (right is positive): 140
    /// interface units of the width-matched canvas make one unit at sensitivity 1. A drag to the right moves
    /// the ball towards -z, which is the right of the screen. No bound: steering off the track is a fall.
    /// </summary>
    public void SteerByScreenDelta(float dx)
    {
        if (IsDisableControl() || RecordPlayerController2.Instance.isPlaying) return;
        float s = PlayHooks.Dialogs.GetScaleUI(true);
        if (!(s > 0f)) s = 1f;
        float d = dx / horizontalSpeedDivision * horizontalSpeedRatio / s;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z - d);
        mSkin?.SetRotateSpeedHorizontal(d * -50f);
    }

    /// <summary>
    /// The keyboard as a second finger: Space (or Enter) starts a run, A/D and the arrow keys drag at a
    /// steady speed with the same sensitivity rules as a finger.
    /// </summary>
    private void HandleKeyboard()
    {
        if (mPlayerState == PlayerState.Prepare && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            if (Run.checkPoint < 0 || ParticleSystemReverse.isDone) StartRun();
            return;
        }
        int dir = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1 : 0) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1 : 0);
        if (dir == 0 || mPlayerState != PlayerState.Live)
        {
            if (_keySteering) { _keySteering = false; if (!isDragHorizontal) mSkin?.SetRotateSpeedHorizontal(0f); }
            return;
        }
        _keySteering = true;
        float s = PlayHooks.Dialogs.GetScaleUI(true);
        if (!(s > 0f)) s = 1f;
        // Reference pixels per second turned into this frame's screen pixels, so the scale cancels out.
        SteerByScreenDelta(dir * KeyboardDragSpeed * Time.DeltaTime * s);
    }

    /// <summary>The first accepted touch: the ball goes live and the song starts.</summary>
    private void StartRun()
    {
        var recorder = RecordPlayerController2.Instance;
        recorder.StartRecord();
        recorder.StartPlayRecord();
        mPlayerState = PlayerState.Live;
        if (Run.checkPoint < 0)
        {
            if (Run.isTutorial) PlayHooks.Services.LogFirstTimeEvent("ux_funnel03_start");
            float delay = actiondelay + delayTime;
            if (starSongAtTime > 0f) PlayHooks.Sound.PlaySongAtTime(starSongAtTime, delay, true);
            else PlayHooks.Sound.PlaySong(delay, true);
            HUDGamePlayManager.Instance.ShowTutorial(false, true);
        }
        else
        {
            var sound = PlayHooks.Sound;
            sound.PlaySongAtTime(sound.GetCheckPointTime(Run.checkPoint), true);
        }
        if (mSkin is not null)
        {
            mSkin.SetRotateSpeedForward(forwardSpeed, IsPlayerInGround, false);
            mSkin.ShowTrail(true);
        }
        FXManager.Instance.PlayFXStartBall(Transform.Position);
    }
}

using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// A ball for a play scene without the player: a small sphere that slides along +x at the tempo's speed at
/// its resting height, never falls, and raises the row and active-cell events when it touches their
/// trigger volumes. Enough to stream a level, run the cells' activation and measure a play frame.
/// </summary>
public sealed class BallStandIn : Behaviour, IPlayerHooks
{
    /// <summary>The ball's centre height when it rests on the track.</summary>
    public const float DefaultHeight = 0.945f;

    /// <summary>Size of the collider that meets the triggers: small, so a row is entered when the centre reaches it.</summary>
    public const float TriggerRadius = 0.05f;

    /// <summary>Drawn diameter of the ball: it touches the floor's top when resting.</summary>
    public const float VisualScale = 2f * (DefaultHeight - PlaceholderTileHandler.FloorTopY);

    public float mBpm = GameConstance.StandBPM;
    public float delayTime = 0.6f;
    public float starSongAtTime;
    public float mNewBpm;

    /// <summary>Track rows per beat.</summary>
    public int quaterOfBeat = 2;

    /// <summary>Units of x per second, from the tempo.</summary>
    public float forwardSpeed;

    /// <summary>Starts rolling at set-up; a test that places the ball itself turns this off.</summary>
    public bool rollOnSetup = true;

    public bool isRolling;
    public bool isAirborne;
    public bool isDyingOrDead;
    public bool isWinningOrWon;

    /// <summary>How often each event was raised (for tools and tests that watch the run).</summary>
    public int rowsEntered;
    public int activeTriggersEntered;

    private double _x;
    private float _xSet = float.NaN;

    public float BPM { get => mBpm; set => mBpm = value; }
    public float DelayTime { get => delayTime; set => delayTime = value; }
    public float StartSongAtTime { get => starSongAtTime; set => starSongAtTime = value; }
    public bool IsPlayerInGround => !isAirborne;
    public bool IsDyingOrDead => isDyingOrDead;
    public bool IsWinningOrWon => isWinningOrWon;

    /// <summary>Makes the ball's object (tagged "Player") at the start of the track.</summary>
    public static BallStandIn Create()
    {
        var go = new GameObject("Player") { Tag = GameConstance.PlayerTag };
        go.Transform.Position = new Vector3(0f, DefaultHeight, 0f);
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = TriggerRadius;
        var look = new GameObject("Skin", go.Transform);
        look.Transform.LocalScale = new Vector3(VisualScale);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        renderer.Material = new Material("BallStandIn") { Color = Color.FromHex("#FFD23F"), Emission = new Color(0.35f, 0.25f, 0.05f) };
        return go.AddComponent<BallStandIn>();
    }

    public void OnPreSetup() => Log.Info(Name + ": OnPreSetup");

    public void OnSetup()
    {
        Log.Info(Name + ": OnSetup");
        isRolling = rollOnSetup;
    }

    public void OnUpdate()
    {
    }

    public void OnFixedUpdate()
    {
        if (!isRolling || isDyingOrDead) return;
        var p = Transform.Position;
        // The way is kept in double (see PlayerController): a float x drifts off the song on long tracks.
        if (p.X != _xSet) _x = p.X;
        _x += (double)forwardSpeed * Time.DeltaTime;
        p.X = (float)_x;
        Transform.Position = p;
        _xSet = p.X;
    }

    public void OnRelease() => Log.Info(Name + ": OnRelease");

    /// <summary>One row lasts one step of the beat grid; a new BPM only stretches the rows and speeds the ball up with them.</summary>
    public void CaculateSpeedPerUnit(float newBPM)
    {
        if (newBPM > 0f)
        {
            forwardSpeed = quaterOfBeat * newBPM / 60f;
            GameConstance.SizeOfPlatform = newBPM / mBpm;
            mNewBpm = newBPM;
        }
        else
        {
            forwardSpeed = mBpm * quaterOfBeat / 60f;
            GameConstance.SizeOfPlatform = 1f;
        }
        GameConstance.SpeedPerUnit = 1f / forwardSpeed;
        delayTime += GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform * 4.5f;
        Log.Info("newBPM: " + newBPM.ToString(CultureInfo.InvariantCulture) + " BPM: " + mBpm.ToString(CultureInfo.InvariantCulture));
        Log.Info("forwardSpeed: " + forwardSpeed.ToString(CultureInfo.InvariantCulture));
        Log.Info("SpeedPerUnit: " + GameConstance.SpeedPerUnit.ToString(CultureInfo.InvariantCulture));
        Log.Info("SizeOfPlatform: " + GameConstance.SizeOfPlatform.ToString(CultureInfo.InvariantCulture));
    }

    public void SetPlayerStartPosX(float posX) => Transform.Position = new Vector3(posX, DefaultHeight, 0f);

    public float GetPosX() => Transform.Position.X;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag == GameConstance.Node)
        {
            var node = go.GetComponent<Node>();
            if (node is null) return;
            rowsEntered++;
            DelegateCallback.RaisePlayerEnterNode(node.Index, node.nodeNumber);
        }
        else if (go.Tag == GameConstance.Block)
        {
            var block = go.GetComponentInParent<NodeBlock>();
            if (block is null || block.mAttribute.isEmpty || !IsActiveTile(block.mAttribute.tile)) return;
            activeTriggersEntered++;
            DelegateCallback.RaisePlayerEnterActiveTrigger(block.mIndexOfNode, block.mIndexOfblock, block.mAttribute);
        }
    }

    private static bool IsActiveTile(ETile tile) => tile is >= ETile.AL and <= ETile.AS or ETile.PO;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;

namespace Vexibeat.Bench;

/// <summary>
/// One fixed physics step of play: the ball's controller move and the trigger pass, on a track of one floor
/// box per cell (rows x 20 lanes), a trigger per row and a trigger on every fifth cell. The per-step time
/// should barely depend on the number of rows: only the colliders near the ball are looked at.
/// With <see cref="MovingTiles"/> a tenth of the tiles move every step, as under tile tweens.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Lanes = 20;
    private const float Dt = 0.02f;
    private const float Gravity = 16.5f;
    private const float Forward = 10f;

    [Params(100, 400)]
    public int Rows;

    [Params(false, true)]
    public bool MovingTiles;

    private CharacterController _ball = null!;
    private PhysicsWorld _physics = null!;
    private Transform[] _moving = [];
    private Vector3 _velocity;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        _physics = World.Current.Physics;
        var moving = new List<Transform>();
        for (int row = 0; row < Rows; row++)
        {
            var node = new GameObject($"Node{row}") { Tag = "Node" };
            node.Transform.Position = new Vector3(row, 0f, 0f);
            var rowTrigger = node.AddComponent<BoxCollider>();
            rowTrigger.IsTrigger = true;
            rowTrigger.Size = new Vector3(1f, 2f, Lanes);
            rowTrigger.Center = new Vector3(0f, 1f, -0.5f);
            node.AddComponent<Counter>();
            for (int lane = -10; lane < 10; lane++)
            {
                var block = new GameObject($"{row}_{lane}", node.Transform) { Tag = "Block" };
                block.Transform.LocalPosition = new Vector3(0f, -0.25f, lane);
                block.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
                if ((row * Lanes + lane) % 5 == 0)
                {
                    var trigger = new GameObject("Trigger", block.Transform);
                    var t = trigger.AddComponent<BoxCollider>();
                    t.IsTrigger = true;
                    t.Size = new Vector3(1f, 0.2f, 1f);
                    t.Center = new Vector3(0f, 0.35f, 0f);
                }
                if ((row * 7 + lane) % 10 == 0) moving.Add(block.Transform);
            }
        }
        _moving = moving.ToArray();

        var ballObject = new GameObject("Ball") { Tag = "Player" };
        ballObject.Transform.Position = new Vector3(1f, 0.25f, 0f);
        _ball = ballObject.AddComponent<CharacterController>();
        _ball.Radius = 0.25f;
        _ball.Height = 0.5f;
        ballObject.AddComponent<Counter>();
        _ball.Move(Vector3.Zero);
        for (int i = 0; i < 200; i++) Step(); // settle and warm the pair table
    }

    [Benchmark]
    public void FixedStep() => Step();

    private void Step()
    {
        _step++;
        if (MovingTiles)
        {
            // Small bobbing, like tiles rising and sinking a little under their tweens.
            float dy = 0.01f * MathF.Sin(_step * 0.1f);
            foreach (var t in _moving)
            {
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X, -0.25f + dy, p.Z);
            }
        }
        var pos = _ball.Transform.Position;
        if (pos.X > Rows - 2 || pos.Y < -1f)
        {
            _ball.Transform.Position = new Vector3(1f, 0.25f, 0f); // lap: back to the start
            _velocity = Vector3.Zero;
        }
        if (_ball.IsGrounded) _velocity = new Vector3(Forward, 0f, 0f);
        else _velocity.X = Forward;
        _velocity.Y -= Gravity * Dt;
        var motion = _velocity * Dt;
        motion.Z = 0.05f * MathF.Sin(_step * 0.05f); // steering across the lanes
        _ball.Move(motion);
        _physics.Step(Dt);
    }

    private sealed class Counter : Behaviour
    {
        public int Contacts;
        protected internal override void OnTriggerEnter(Collider other) => Contacts++;
        protected internal override void OnTriggerStay(Collider other) => Contacts++;
    }
}

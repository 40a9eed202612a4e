/*
 * Gives the tests compact ways to place colliders and controllers and to advance a controller by
 * one step. Floor computes a centre and size from its edges and delegates to Box. Objects go into
 * the current world, so it must be reset before a test starts building.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    public const float Gravity = 16.5f;
    public const float Dt = 0.02f;

    public static BoxCollider Box(Vector3 position, Vector3 size, Vector3? euler = null, bool trigger = false, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Without angles the new object keeps its initial rotation.
        if (euler is { } e) go.Transform.EulerAngles = e;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A floor box whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float x0, float x1, float top, float z0 = -2f, float z1 = 2f, float thickness = 0.5f)
        => Box(new Vector3((x0 + x1) / 2f, top - thickness / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, thickness, z1 - z0), name: "Floor");

    /// <summary>
    /// A height of zero or less gives a sphere, with the height set to the diameter.
    /// </summary>
    public static CharacterController Ball(Vector3 position, float radius = 0.25f, float height = 0f)
    {
        var go = new GameObject("Ball") { Tag = "Player" };
        go.Transform.Position = position;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height <= 0f ? 2f * radius : height;
        return cc;
    }

    /// <summary>The game's ball step: forward speed, gravity kept while airborne and dropped while grounded.</summary>
    public static void FallStep(CharacterController cc, ref Vector3 velocity, float forward = 0f)
    {
        // Reads the result of the previous Move, so the caller must pass the same velocity
        // variable on each call for a fall to speed up.
        if (cc.IsGrounded) velocity = new Vector3(forward, 0f, 0f);
        else velocity.X = forward;
        // Applied on the ground too: the small push down is what lets Move find the floor again.
        velocity.Y -= Gravity * Dt;
        cc.Move(velocity * Dt);
    }
}

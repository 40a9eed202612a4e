using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>A child that keeps its own size inside a <see cref="UIMatchHeightHelper"/>: back to scale 1 shortly after start.</summary>
public sealed class UIMatchHeightChildHelper : Behaviour
{
    public const float DelaySeconds = 0.05f;
    protected override void Start() => Invoke(() => Transform.LocalScale = Vector3.One, DelaySeconds);
}

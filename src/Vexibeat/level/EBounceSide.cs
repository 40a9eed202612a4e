namespace Vexibeat.Level;

/// <summary>Which way a bounce side pushes the ball: <c>Left</c> towards -z, <c>Right</c> towards +z.</summary>
public enum EBounceSide
{
    Left = 0,
    Right = 1,
}

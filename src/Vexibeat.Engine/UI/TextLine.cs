namespace Vexibeat.Engine;

/// <summary>One laid-out line: its characters in drawing order and its width in pixels.</summary>
public readonly record struct TextLine(string Text, float Width);

namespace Vexibeat.Engine;

/// <summary>Which way a trail's ribbon turns its face: to the camera, or up (a streak on the floor).</summary>
public enum TrailAlignment { View, Horizontal }

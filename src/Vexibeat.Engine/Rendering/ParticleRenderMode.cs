namespace Vexibeat.Engine;

/// <summary>How particles are drawn: quads that face the camera, or small copies of a mesh (debris).</summary>
public enum ParticleRenderMode { Billboard, Mesh }

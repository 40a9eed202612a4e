namespace Vexibeat.LevelTool;

/// <summary>How bad a finding is: errors fail the lint, warnings do not.</summary>
public enum Severity { Warning, Error }

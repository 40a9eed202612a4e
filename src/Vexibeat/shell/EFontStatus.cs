/// <summary>The state of the downloadable fonts.</summary>
public enum EFontStatus { Start = 0, Loaded = 1 }

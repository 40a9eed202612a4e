/// <summary>Whether a newer version of the game is out.</summary>
public enum EVersionUpdate { None = 0, Checked = 1, New = 2 }

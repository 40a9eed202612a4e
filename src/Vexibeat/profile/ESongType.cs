namespace Vexibeat.Profile;

/// <summary>The two versions of a song; the name is the last character of the song's ID.</summary>
public enum ESongType
{
    S = 0,
    F = 1,
}

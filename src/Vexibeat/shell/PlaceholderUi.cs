namespace Vexibeat.Shell;

/// <summary>The placeholder's line of text (filled in once the interface layer is in).</summary>
public static class PlaceholderUi
{
    public static void Build() { }
}

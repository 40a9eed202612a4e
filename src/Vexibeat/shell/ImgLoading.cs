namespace Vexibeat.Shell;

/// <summary>One loading picture: its language and the text drawn as its caption (the desktop build draws its pictures as type).</summary>
public sealed class ImgLoading
{
    public E_ImgLoading type;
    public string caption = string.Empty;
}

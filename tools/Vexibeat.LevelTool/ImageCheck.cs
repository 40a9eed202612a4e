/*
 * Passes a picture only if a sample of its pixels shows at least MinimumColours distinct colours,
 * so a single-coloured or nearly empty frame fails. Run prints Check's message and turns its
 * verdict into an exit code.
 */
using StbImageSharp;

namespace Vexibeat.LevelTool;

/// <summary>A screenshot sanity check for CI: the file must exist, decode, and show more than one colour.</summary>
public static class ImageCheck
{
    /// <summary>How many distinct colours a real frame of the game shows at least.</summary>
    public const int MinimumColours = 8;

    /// <summary>
    /// Exit codes: 0 when the picture passes, 1 when it fails, 2 when the argument count is wrong.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("check-image needs one PNG file.");
            return 2;
        }
        var (ok, message) = Check(args[0]);
        (ok ? Console.Out : Console.Error).WriteLine(message);
        return ok ? 0 : 1;
    }

    public static (bool Ok, string Message) Check(string path)
    {
        if (!File.Exists(path)) return (false, $"{path}: no such file");
        ImageResult img;
        try
        {
            using var fs = File.OpenRead(path);
            img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            return (false, $"{path}: not a readable image ({ex.Message})");
        }
        var colours = new HashSet<int>();
        var d = img.Data;
        // Four bytes make a pixel, so this samples every seventh one and ignores alpha. Stopping
        // at 4096 colours makes the printed count a lower bound, hence its "+".
        for (int i = 0; i + 3 < d.Length && colours.Count < 4096; i += 4 * 7)
            colours.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        if (colours.Count < MinimumColours)
            return (false, $"{path}: {img.Width}x{img.Height} but only {colours.Count} colour(s): the frame is blank");
        return (true, $"{path}: {img.Width}x{img.Height}, {colours.Count}+ colours");
    }
}

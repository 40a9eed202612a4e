using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// The rating request. A phone shows its store's rating sheet; the desktop opens the game's store page in
/// the system browser (the address of "links.json"); without an address the request is logged and skipped.
/// A request in progress blocks overlapping ones; after a successful open the next is accepted 3 s later.
/// </summary>
public static class ReviewGame
{
    public const float CooldownSeconds = 3f;
    private static bool isRating;

    public static bool IsRating => isRating;

    public static void CallReviewGame()
    {
        if (isRating) return;
        isRating = true;
        var page = LinkSettings.Load(DataPaths.PersistentDataPath).StorePage;
        if (page is null)
        {
            Log.Info("ReviewGame: no store page is set (links.json, storePage); the rating request is skipped");
            isRating = false;
            return;
        }
        if (!Application.OpenUrl(page.AbsoluteUri))
        {
            // As with a failed rating sheet, no further request is made in this run.
            Log.Warning("ReviewGame: the store page could not be opened");
            return;
        }
        FrameTasks.Delay(CooldownSeconds, () => isRating = false, unscaled: true);
    }

    internal static void ResetForTests() => isRating = false;
}

namespace Vexibeat.Services;

/// <summary>
/// The player's journey across launches: sessions, play time, stage outcomes and advertisement counts.
/// Kept as one JSON line in "TrackingUserJourney.data" (<see cref="UserJourneyJson"/>); a new record is all zero.
/// </summary>
public class UserJourneySum
{
    public int version;
    public int session;
    /// <summary>Seconds played over all sessions.</summary>
    public float session_time_sum;
    public int gameplay_stage_win;
    public int gameplay_stage_lose;
    public int gameplay_stage_giveup;
    public int gameplay_stage_start;
    public int gameplay_stage_replay;
    public int gameplay_stage_revive;
    public int ads_rewardedvideo_show;
    public int ads_rewardedvideo_show_failed;
    public int ads_rewardedvideo_close;
    public int ads_rewardedvideo_click;
    public int ads_interstitial_show;
    public int ads_interstitial_show_failed;
    public int ads_interstitial_close;
    public int ads_interstitial_click;
    public int ads_banner_show;
    public int ads_banner_show_failed;
    public int ads_banner_click;

    public int ads_total_show => ads_rewardedvideo_show + ads_interstitial_show + ads_banner_show;
    public int ads_total_show_failed => ads_rewardedvideo_show_failed + ads_interstitial_show_failed + ads_banner_show_failed;
    /// <summary>Banners have no close count.</summary>
    public int ads_total_close => ads_rewardedvideo_close + ads_interstitial_close;
    public int ads_total_click => ads_rewardedvideo_click + ads_interstitial_click + ads_banner_click;
}

using System.Collections;
using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;

namespace Vexibeat.Profile;

/// <summary>
/// The game-services sign-in, whose player id also keys the cloud profile, and the star leaderboard.
/// Talks to the platform through <see cref="IGameServicesAccount"/> (from the world's services; a build
/// without one never signs in).
/// </summary>
public class GooglePlayGameManager : SingletonMonoAwake<GooglePlayGameManager>
{
    /// <summary>The leaderboard of total stars.</summary>
    public string leaderboardId = "vexibeat_total_stars";

    /// <summary>The signed-in player's id; "" when not signed in.</summary>
    public string userID = string.Empty;
    public bool mAuthenticating;
    /// <summary>The first sign-in attempt has finished, successfully or not.</summary>
    public bool DoneInit;
    public bool isAuthenticated;

    private static IGameServicesAccount Account => World.Current.Services.Get<IGameServicesAccount>() ?? OfflineGameServicesAccount.Instance;

    /// <summary>Signs in; <paramref name="callback"/> hears whether it worked.</summary>
    public void Activate(Action<bool>? callback)
    {
        Log.Info("Authenticate - Activate");
        if (isAuthenticated || mAuthenticating)
        {
            Log.Info(" Authenticate - Ignoring repeated call to Authenticate().");
            var box = World.Current.Services.Get<IMessageBoxPresenter>() ?? LoggedMessageBox.Instance;
            box.Show(new MessageBoxRequest(
                ZuLocalizationManager.GetString(isAuthenticated ? "GG_Login_Success" : "Logging_In"),
                ZuLocalizationManager.GetString("OK"),
                ShowCloseButton: false,
                IsWarning: false,
                OnOk: () =>
                {
                    box.Hide();
                    callback?.Invoke(true);
                },
                OnClose: null));
            DoneInit = true;
            return;
        }

        mAuthenticating = true;
        Task<GameServicesSignIn> task;
        try
        {
            task = Account.AuthenticateAsync();
        }
        catch (Exception ex)
        {
            Log.Error("Authenticate - false catch " + ex.Message);
            mAuthenticating = false;
            userID = string.Empty;
            DoneInit = true;
            return;
        }
        StartRoutine(FinishSignIn(task, callback));
    }

    private IEnumerator FinishSignIn(Task<GameServicesSignIn> task, Action<bool>? callback)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        mAuthenticating = false;
        var answer = task.IsCompletedSuccessfully ? task.Result
            : GameServicesSignIn.Failed(task.IsCanceled ? "cancelled" : task.Exception?.GetBaseException().Message ?? "unknown error");
        if (answer.Success)
        {
            Log.Mask(answer.PlayerId, Vexibeat.Services.PlayerIds.Fingerprint(answer.PlayerId));
            Log.Info("Authenticate - successful : " + Vexibeat.Services.PlayerIds.Fingerprint(answer.PlayerId));
            userID = answer.PlayerId;
            isAuthenticated = true;
            callback?.Invoke(true);
        }
        else
        {
            Log.Info("Authenticate - false : " + answer.Error);
            userID = string.Empty;
            callback?.Invoke(false);
        }
        DoneInit = true;
    }

    /// <summary>Reports the star total to the leaderboard when signed in; the answer is only logged.</summary>
    public void PostLeaderboard(int score)
    {
        Log.Info("Leaderboard Call : " + isAuthenticated.ToString(CultureInfo.InvariantCulture));
        if (!isAuthenticated) return;
        Task<bool> task;
        try
        {
            task = Account.ReportScoreAsync(leaderboardId, score);
        }
        catch (Exception ex)
        {
            task = Task.FromException<bool>(ex);
        }
        StartRoutine(LogPost(task));
    }

    private static IEnumerator LogPost(Task<bool> task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        Log.Info("Leaderboard post : " + (task.IsCompletedSuccessfully && task.Result).ToString(CultureInfo.InvariantCulture));
    }
}

namespace Vexibeat;

/// <summary>The game's exit statuses; README's command-line section lists them for players and scripts.</summary>
public static class ExitStatus
{
    /// <summary>The run did what was asked (a headless bot run: it won).</summary>
    public const int Ok = 0;

    /// <summary>A headless bot run ended without a win (a death, or time ran out).</summary>
    public const int NotWon = 1;

    /// <summary>
    /// What the command line asks for cannot be done: an unknown option or song, a song whose level cannot be
    /// loaded, a data folder that cannot be used, a trace or screenshot file that cannot be written.
    /// </summary>
    public const int CannotDo = 2;

    /// <summary>A headless bot run won, but its progress could not be saved (<see cref="Shell.AutoplayRun.NotSavedExitCode"/>).</summary>
    public const int WonNotSaved = Shell.AutoplayRun.NotSavedExitCode;

    /// <summary>No window could be opened: there is no display.</summary>
    public const int NoDisplay = Engine.Raylib.RaylibHost.ExitWindowFailed;

    /// <summary>The game stopped on a fault of its own (the log file has the details).</summary>
    public const int InternalError = 70;
}

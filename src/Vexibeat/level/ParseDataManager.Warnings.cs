using Vexibeat.Engine;

namespace Vexibeat.Level;

public partial class ParseDataManager
{
    /// <summary>
    /// What the last parse could not place, for the level tool's lint: one line per cell, "row_lane: what is
    /// wrong" (the key as in every table of the compiler), in the order the passes met them. The game itself
    /// never reads it.
    /// </summary>
    public List<string> compileWarnings = new();

    private void AddCompileWarning(int indexNode, int indexBlock, string message)
    {
        string line = MapCellKey.Of(indexNode, indexBlock) + ": " + message;
        if (t_heldReports is { } held) held.Warn(line);
        else compileWarnings.Add(line);
    }

    /// <summary>Logs an error of a pass (held back while the pass runs beside the floor passes).</summary>
    private static void ReportError(string message)
    {
        if (t_heldReports is { } held) held.Log(true, message);
        else Log.Error(message);
    }

    /// <summary>Logs a warning of a pass (held back while the pass runs beside the floor passes).</summary>
    private static void ReportWarning(string message)
    {
        if (t_heldReports is { } held) held.Log(false, message);
        else Log.Warning(message);
    }

    /// <summary>Logs a warning-level developer note of a pass (held back like the others).</summary>
    private static void ReportDeveloperNote(string message)
    {
        if (t_heldReports is { } held) held.Log(false, message, developerNote: true);
        else Log.Dev.Warning(message);
    }

    // Passes that run on a second thread keep what they report until the passes that come before them in
    // the compile's order are done, so logs and warnings come out in the same order as a compile on one thread.
    [ThreadStatic] private static HeldReports? t_heldReports;

    private sealed class HeldReports
    {
        private readonly List<(bool error, string message, bool developerNote)> _log = new();
        private readonly List<string> _warnings = new();

        public void Log(bool error, string message, bool developerNote = false) => _log.Add((error, message, developerNote));

        public void Warn(string line) => _warnings.Add(line);

        /// <summary>Says it all now, in the order it was reported.</summary>
        public void Release(ParseDataManager compiler)
        {
            foreach (var (error, message, developerNote) in _log)
            {
                if (developerNote) Engine.Log.Dev.Warning(message);
                else if (error) Engine.Log.Error(message);
                else Engine.Log.Warning(message);
            }
            compiler.compileWarnings.AddRange(_warnings);
        }
    }
}

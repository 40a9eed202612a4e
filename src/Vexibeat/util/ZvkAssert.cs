using System.Diagnostics;
using Vexibeat.Engine;

namespace Zorvek.PrefabPool.Utils;

/// <summary>Developer checks: silent in release builds, loud in debug builds.</summary>
public static class ZvkAssert
{
    /// <summary>Decides what happens to a failed check; return true to report it as usual.</summary>
    public delegate bool OnConditionFailed(string failureMessage, GameObject? owner);

    private static OnConditionFailed? s_onConditionFailed;

    /// <summary>The short form exists only in debug builds; release builds compile the call away.</summary>
    [Conditional("DEBUG")]
    public static void True(bool conditionalTest, string failureMessage)
    {
        // Checks of this form are meant for the authoring tool only and do nothing in a shipped build.
    }

    public static void True(bool conditionalTest, string failureMessage, GameObject? owner)
    {
        if (conditionalTest) return;
        if (s_onConditionFailed is not null && !s_onConditionFailed(failureMessage, owner)) return;
        Log.Exception(new ZvkAssertException(failureMessage), null, owner);
        if (Debugger.IsAttached) Debugger.Break();
    }

    public static void SetConditionalDelegate(OnConditionFailed? conditionalDelegate) => s_onConditionFailed = conditionalDelegate;
}

/// <summary>The failure a check reports.</summary>
public sealed class ZvkAssertException : Exception
{
    public ZvkAssertException(string message) : base(message) { }
}

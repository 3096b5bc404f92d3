using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>
/// The game's log calls. Ordinary lines are written only while the switches allow it (debugEnabled on and
/// onlyDebugInEditorMode off); forced lines always are. Without a switch component in the loaded scenes the
/// defaults apply, so ordinary lines are dropped.
/// </summary>
public sealed class LogExtensions : Singleton<LogExtensions>
{
    public bool debugEnabled = true;
    public bool onlyDebugInEditorMode = true;

    public static bool DebugEnabled_Static => instance?.debugEnabled ?? true;
    public static bool OnlyDebugInEditorMode_Static => instance?.onlyDebugInEditorMode ?? true;

    static bool Allowed(bool showForcefully) => showForcefully || (DebugEnabled_Static && !OnlyDebugInEditorMode_Static);

    public static void Log(object? message, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Info(message);
    }

    public static void Log(object? message, SceneObject? context, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Info(message, context);
    }

    public static void LogWarning(object? message, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Warning(message);
    }

    public static void LogWarning(object? message, SceneObject? context, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Warning(message, context);
    }

    public static void LogError(object? message, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Error(message);
    }

    public static void LogError(object? message, SceneObject? context, bool showForcefully = false)
    {
        if (Allowed(showForcefully)) Engine.Log.Error(message, context);
    }

    /// <summary>On the desktop the toast is an in-game message over the window (and a log line).</summary>
    public static void ShowAndroidToastMessage(string message)
    {
        try
        {
            if (Runtime.Current is { } runtime) runtime.Toasts.Show(message);
            else Engine.Log.Info("Toast: " + message);
        }
        catch (Exception e)
        {
            Engine.Log.Error("Error in Toast : " + e.Message);
        }
    }
}

using Engine;

namespace Ostrel.Common;

/// <summary>Tagged lines to the engine's log, laid out as "[tag]:message".</summary>
public static class LogConsole
{
    public static void Log(string logTag, object message, SceneObject context) => Engine.Log.Info(Line(logTag, message, context));
    public static void Log(string logTag, object message) => Engine.Log.Info(Line(logTag, message, null));
    public static void LogFormat(string logTag, string format, params object[] args) => Log(logTag, string.Format(format, args));

    public static void LogError(string logTag, object message, SceneObject context) => Engine.Log.Error(Line(logTag, message, context));
    public static void LogError(string logTag, object message) => Engine.Log.Error(Line(logTag, message, null));
    public static void LogErrorFormat(string logTag, string format, params object[] args) => LogError(logTag, string.Format(format, args));

    // The engine's log has no object links; the context's name goes after the line instead.
    static string Line(string tag, object message, SceneObject context) =>
        context == null ? $"[{tag}]:{message}" : $"[{tag}]:{message} ({context.Name})";
}

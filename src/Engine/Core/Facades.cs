using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Core;

/// <summary>The clocks of the current context.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every read and not kept in a static field, which would go on pointing at the
    /// clocks of an earlier context.
    /// </summary>
    private static TimeState T => EngineContext.Require.Time;

    /// <summary>Seconds of game time of this frame (capped at 1/3 s, scaled; the fixed step inside physics steps).</summary>
    public static float DeltaTime => T.DeltaTime;
    /// <summary>
    /// Real frame time after the cap but before the time scale: a 1 s hitch at a TimeScale of 0.5
    /// gives 1/3 s here and 1/6 s in DeltaTime.
    /// </summary>
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int FrameCount => T.FrameCount;
    public static float GameTime => T.GameTime;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static float FixedTime => T.FixedTime;
}

/// <summary>The preferences store of the current context.</summary>
public static class Prefs
{
    public static int GetInt(string key) => EngineContext.Require.Prefs.GetInt(key);
    public static int GetInt(string key, int defaultValue) => EngineContext.Require.Prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => EngineContext.Require.Prefs.SetInt(key, value);
    public static string GetString(string key) => EngineContext.Require.Prefs.GetString(key);
    public static string GetString(string key, string defaultValue) => EngineContext.Require.Prefs.GetString(key, defaultValue);
    public static void SetString(string key, string value) => EngineContext.Require.Prefs.SetString(key, value);
    /// <summary>
    /// Tells a missing key from one whose stored value happens to equal the default passed to a
    /// getter.
    /// </summary>
    public static bool HasKey(string key) => EngineContext.Require.Prefs.HasKey(key);

    /// <summary>Groups the writes of one logical change (a win, a purchase) into one write of the store; dispose it
    /// (<c>using (Prefs.Change()) { ... }</c>) to end the change.</summary>
    public static Storage.PreferencesChange Change() => EngineContext.Require.Prefs.Change();
}

/// <summary>The engine log of the current context.</summary>
public static class Log
{
    public static void Info(string message) => Target.Info(message);
    public static void Warning(string message) => Target.Warning(message);
    public static void Error(string message) => Target.Error(message);

    /// <summary>
    /// Resolved per message, so a line goes to the log of the context current at that moment.
    /// </summary>
    private static EngineLog Target => EngineContext.Require.Log;
}

/// <summary>Scene loading in the current context.</summary>
public static class SceneManager
{
    private static SceneManagerState S => EngineContext.Require.Scenes;

    public static Scene ActiveScene => S.ActiveScene;
    public static int SceneCountInBuildList => S.Catalog.BuildList.Count;
    /// <summary>
    /// The frame loop carries out a requested load in its last phase, after the frame's removals.
    /// </summary>
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static void LoadScene(string name) => S.LoadScene(name);
    /// <summary>
    /// The result can be null, so check it before using the operation.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static SceneLoadOperation? LoadSceneAsync(string name) => S.LoadSceneAsync(name);
}

/// <summary>The application around the game.</summary>
public static class Application
{
    public static void Quit() => EngineContext.Require.Application.Quit();
    public static bool OpenUrl(string address) => EngineContext.Require.Application.OpenUrl(address);
    /// <summary>
    /// Reads the quit request itself, not the progress of a shutdown.
    /// </summary>
    public static bool IsQuitting => EngineContext.Require.Application.QuitRequested;

    /// <summary>False while the window is in the background or minimised.</summary>
    public static bool IsFocused => EngineContext.Require.Application.HasFocus;
    public static string DataFilesPath => EngineContext.Require.Application.DataFilesPath;
    public static bool RunsOnAndroid => EngineContext.Require.Application.RunsOnAndroid;
}

/// <summary>The screen of the current context.</summary>
public static class Screen
{
    public static int Width => EngineContext.Require.Screen.Width;
    public static int Height => EngineContext.Require.Screen.Height;
    /// <summary>
    /// Getter and setter each look up the context, so a compound assignment does so twice.
    /// </summary>
    public static int SleepTimeout { get => EngineContext.Require.Screen.SleepTimeout; set => EngineContext.Require.Screen.SleepTimeout = value; }
}

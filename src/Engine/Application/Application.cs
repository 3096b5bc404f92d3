using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>Facts about the running application and requests to it.</summary>
public static class Application
{
    public const string Identifier = "com.ridgehaul.game";

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>The folder of the player's files (preferences, log, reports).</summary>
    public static string dataPath => Runtime.RequireCurrent().DataDirectory;

    public static bool isFocused => Runtime.RequireCurrent().HasFocus;

    /// <summary>Frames per second the window aims for; 0 or less for no cap.</summary>
    public static int targetFrameRate
    {
        get => Runtime.RequireCurrent().Display.TargetFrameRate;
        set => Runtime.RequireCurrent().Display.TargetFrameRate = value;
    }

    /// <summary>Whether the device can reach a network, from the runtime's <see cref="Runtime.Network"/>.</summary>
    public static NetworkReachability internetReachability =>
        Runtime.RequireCurrent().Network.IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public static void Quit() => Runtime.RequireCurrent().Quit();

    /// <summary>Shows a short message over the game (written to the log as well).</summary>
    public static void ShowToast(string message) => Runtime.RequireCurrent().Toasts.Show(message);
}

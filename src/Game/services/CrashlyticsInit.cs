using System.Collections;
using System.Text;
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Crash;
using Ridgehaul.Platform.Permissions;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Platform.Services;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Starts crash reporting and messaging at launch. It checks that crash reports can be kept (the data
/// folder's "crashes" folder can be written), then sends the reports left by earlier runs to the publisher
/// server (each once; a failed send is tried again at the next launch) and tells the player once, in one
/// line, where the newest unseen report is. Then it registers this installation for messages: the
/// registration token is never written anywhere (the log says only that one arrived) and is kept in memory
/// for fetching the messages the server holds, each logged with its sender. It also asks for the permission
/// to post reminders (once the first-launch questions are answered). Every created component does this
/// once, a rejected duplicate included.
/// </summary>
public sealed class CrashlyticsInit : Singleton<CrashlyticsInit>
{
    const int MaxReportChars = 200_000;
    const int MaxSenderChars = 80;
    static readonly WebRequestOptions Limits = new() { Timeout = TimeSpan.FromSeconds(10), MaxBodyBytes = 64 << 10 };

    public string crashesUrl = "/collect/crashes";
    public string registerUrl = "/messaging/register";
    public string messagesUrl = "/messaging/messages";
    /// <summary>Real seconds between two looks for new messages.</summary>
    public float messagesPollSeconds = 60f;

    /// <summary>Set once the dependency check has passed (the crash folder in use).</summary>
    public string? app;

    string? _token;

    public int reportsSent;
    public int messagesReceived;

    protected override void Start() => StartRoutine(StartServices());

    IEnumerator StartServices()
    {
        var folder = Path.Combine(Application.dataPath, CrashReporter.FolderName);
        var check = Task.Run(() => CheckDependencies(folder));
        yield return new WaitUntil(() => check.IsCompleted);
        var status = check.IsCompletedSuccessfully ? check.Result : check.Exception?.GetBaseException().Message ?? "unknown";
        if (status != "available")
        {
            LogExtensions.LogError(string.Format("Could not resolve all Firebase dependencies: {0}\n", status)
                + "Crash reporting and messaging are not safe to use in this run.", true);
            yield break;
        }
        app = folder;
        if (CrashReporter.Folder is null) CrashReporter.Install(Application.dataPath);
        StartRoutine(RequestNotificationPermission());
        var reports = new CrashReports(folder);
        TellOnce(reports);
        if (Reachability() && PublisherAddress.Resolve(crashesUrl) is { } crashes)
            foreach (var report in reports.Unsent())
                yield return Send(reports, report, crashes);
        yield return Register();
    }

    /// <summary>
    /// Asks for the permission to post notifications and logs the outcome (it changes nothing else). On a
    /// first launch the question waits until the first-launch consent panel and the privacy policy are
    /// answered, so the player meets one question at a time.
    /// </summary>
    IEnumerator RequestNotificationPermission()
    {
        yield return new WaitUntil(() => Prefs.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) == 1 && Prefs.HasKey(MainMenu.PrivacyPolicyKey));
        const string name = NotificationPermission.Name;
        if (Permission.HasUserAuthorizedPermission(name))
        {
            LogExtensions.Log("permission granted!!");
            yield break;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionDenied += p => LogExtensions.Log(p + " PermissionCallbacks_PermissionDenied");
        callbacks.PermissionGranted += p => LogExtensions.Log(p + " PermissionCallbacks_PermissionGranted");
        callbacks.PermissionDeniedAndDontAskAgain += p => LogExtensions.Log(p + " PermissionDeniedAndDontAskAgain");
        Permission.RequestUserPermission(name, callbacks);
    }

    static string CheckDependencies(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return "available";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the crash folder cannot be written ({e.Message})";
        }
    }

    static bool Reachability() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Characters of the crash folder's path the one line on screen may take.</summary>
    const int ShownPathChars = 48;

    /// <summary>
    /// One line on screen when there are reports the player has not been told about: the folder they are in
    /// (shortened to fit; the log has the newest report's whole path). They are all marked as told.
    /// </summary>
    static void TellOnce(CrashReports reports)
    {
        var untold = reports.Untold();
        if (untold.Count == 0) return;
        var newest = untold[^1];
        Engine.Log.Info($"Unseen crash reports from earlier runs: {untold.Count}, the newest at {newest}");
        var shown = CrashReports.ForDisplay(reports.Folder, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ShownPathChars);
        var line = $"Ridgehaul stopped unexpectedly last time; the crash report is in {shown}";
        if (Runtime.Current is { } runtime) runtime.Toasts.Show(line, ToastSeconds);
        else Engine.Log.Info("Toast: " + line);
        foreach (var report in untold) reports.MarkTold(report);
    }

    /// <summary>Real seconds the line stays on screen: long enough to read a path.</summary>
    const float ToastSeconds = 10f;

    IEnumerator Send(CrashReports reports, string report, string address)
    {
        string text;
        try { text = File.ReadAllText(report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogExtensions.LogError($"The crash report {Path.GetFileName(report)} could not be read: {e.Message}", true);
            yield break;
        }
        if (text.Length > MaxReportChars) text = text[..MaxReportChars];
        var body = JsonSerializer.SerializeToUtf8Bytes(new
        {
            id = Path.GetFileNameWithoutExtension(report),
            install = InstallId.For(Runtime.RequireCurrent()),
            report = text,
        });
        using var request = WebRequest.Post(address, body, "application/json", Limits);
        yield return new WaitUntil(() => request.isDone);
        if (request.result != WebResult.Success)
        {
            LogExtensions.LogWarning($"The crash report {Path.GetFileName(report)} was not sent ({request.error}); it is sent at the next launch.", true);
            yield break;
        }
        reports.MarkSent(report);
        reportsSent++;
        Engine.Log.Info($"The crash report {Path.GetFileName(report)} was sent to the publisher server.");
    }

    IEnumerator Register()
    {
        if (!Reachability() || PublisherAddress.Resolve(registerUrl) is not { } address) yield break;
        var body = JsonSerializer.SerializeToUtf8Bytes(new { install = InstallId.For(Runtime.RequireCurrent()) });
        using (var request = WebRequest.Post(address, body, "application/json", Limits))
        {
            yield return new WaitUntil(() => request.isDone);
            if (request.result != WebResult.Success)
            {
                LogExtensions.LogWarning($"Messaging registration failed ({request.error}).", true);
                yield break;
            }
            _token = ReadToken(request.text);
        }
        if (_token is null)
        {
            LogExtensions.LogWarning("Messaging registration answered without a token.", true);
            yield break;
        }
        LogExtensions.Log("Received Registration Token: ", true);
        while (true)
        {
            yield return FetchMessages();
            yield return new WaitForSecondsRealtime(Math.Max(5f, messagesPollSeconds));
        }
    }

    static string? ReadToken(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                && token.GetString() is { Length: >= 16 and <= 256 } value ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    IEnumerator FetchMessages()
    {
        if (_token is null || !Reachability() || PublisherAddress.Resolve(messagesUrl) is not { } address) yield break;
        using var request = WebRequest.Get(address, new WebRequestOptions
        {
            Timeout = Limits.Timeout,
            MaxBodyBytes = Limits.MaxBodyBytes,
            Authorization = "Bearer " + _token,
        });
        yield return new WaitUntil(() => request.isDone);
        if (request.result != WebResult.Success)
        {
            LogExtensions.LogWarning($"Messages could not be fetched ({request.error}).");
            yield break;
        }
        foreach (var sender in Senders(request.text))
        {
            messagesReceived++;
            LogExtensions.Log("Received a new message from: " + sender, true);
        }
    }

    /// <summary>The senders of the messages in the answer, as plain one-line text of at most 80 characters.</summary>
    public static IReadOnlyList<string> Senders(string json)
    {
        var senders = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array) return senders;
            foreach (var message in document.RootElement.EnumerateArray())
                if (message.ValueKind == JsonValueKind.Object && message.TryGetProperty("sender", out var sender) && sender.ValueKind == JsonValueKind.String)
                    senders.Add(Printable(sender.GetString()!));
        }
        catch (JsonException)
        {
        }
        return senders;
    }

    static string Printable(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, MaxSenderChars));
        foreach (var c in text)
        {
            if (clean.Length == MaxSenderChars) break;
            clean.Append(char.IsControl(c) ? ' ' : c);
        }
        return clean.ToString();
    }
}

using System.Collections;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Tells on request whether the internet is usable, by pinging an address (scene-configured; the shipped
/// scenes name a well-known public resolver) and calling back with the verdict and the ping. The internet
/// counts as usable when the answer came back before <see cref="timeOut"/> of game time and within 319 ms.
/// A ping with no answer is never usable. The first component is the instance; later ones stay alive
/// and leave it as it is.
/// </summary>
public sealed class CheckInternetConnectivity : Behaviour
{
    /// <summary>The longest echo time that still counts as usable, in milliseconds.</summary>
    public const int MaxUsableMs = 319;

    static readonly RuntimeLocal<CheckInternetConnectivity> Instance = new();

    public static CheckInternetConnectivity? _instance => Instance.Value is { IsDestroyed: false } known ? known : null;

    /// <summary>The address <see cref="CheckInternetConnection"/> pings.</summary>
    public string pingAddress = "";
    public float timeOut = 1f;
    public float tempTime;
    public bool busy;

    protected override void Awake()
    {
        if (_instance is null) Instance.Value = this;
    }

    /// <summary>Pings <see cref="pingAddress"/>; while one such check runs, a second one is dropped without a call back.</summary>
    public void CheckInternetConnection(Action<bool, Ping> action)
    {
        if (busy) return;
        busy = true;
        StartRoutine(PingRoutine(pingAddress, action, ownsBusy: true));
    }

    /// <summary>Pings an address with the same rules, whether or not a check is running.</summary>
    public void CheckPing(string ip, Action<bool, Ping> action) => StartRoutine(PingRoutine(ip, action, ownsBusy: false));

    IEnumerator PingRoutine(string ip, Action<bool, Ping> action, bool ownsBusy)
    {
        var ping = new Ping(ip);
        while (!ping.isDone && tempTime < timeOut)
        {
            yield return new WaitForEndOfFrame();
            if (ping.isDone || tempTime >= timeOut) break;
            tempTime += Time.deltaTime;
        }
        if (ownsBusy) busy = false;
        var usable = Verdict(tempTime, timeOut, ping.isDone ? ping.time : -1);
        tempTime = 0f;
        action(usable, ping);
    }

    /// <summary>Usable exactly when the wait stayed below the time-out and an answer came back within 319 ms.</summary>
    public static bool Verdict(float waited, float timeOut, int echoMs) => waited < timeOut && echoMs >= 0 && echoMs <= MaxUsableMs;
}

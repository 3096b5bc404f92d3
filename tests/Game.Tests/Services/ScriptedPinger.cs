using System.Net;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>
/// Answers every echo with a set round trip the moment it is released (so no frame passes between the answer
/// and the game seeing it), or never; records the addresses asked for.
/// </summary>
sealed class ScriptedPinger(long? answerMs) : IPinger
{
    readonly TaskCompletionSource<long?> _answer = new();
    public readonly List<IPAddress> Asked = [];

    public void Release()
    {
        if (answerMs is not null) _answer.TrySetResult(answerMs);
    }

    public Task<long?> Echo(IPAddress address, TimeSpan timeout)
    {
        lock (Asked) Asked.Add(address);
        return _answer.Task;
    }
}

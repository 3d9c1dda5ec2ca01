using Common;

namespace Ludo.Client.Tests.Server;

/// <summary>
/// An ID-token source whose answers the test gives, in any order. Each answer comes from a thread of its
/// own, as the authentication service calls back, and is complete when <see cref="Answer"/> returns.
/// </summary>
public sealed class ScriptedTokenProvider : IIdTokenProvider
{
    private readonly List<TaskCompletionSource<string>> _requests = [];

    public int RequestCount => _requests.Count;

    public List<bool> ForceRefreshes { get; } = [];

    public Task<string> TokenAsync(bool forceRefresh)
    {
        ForceRefreshes.Add(forceRefresh);
        var request = new TaskCompletionSource<string>();
        _requests.Add(request);
        return request.Task;
    }

    public void Answer(int request, string token) => OnServiceThread(() => _requests[request].SetResult(token));

    public void Fail(int request, Exception failure) => OnServiceThread(() => _requests[request].SetException(failure));

    private static void OnServiceThread(Action answer)
    {
        var thread = new Thread(() => answer());
        thread.Start();
        thread.Join();
    }
}

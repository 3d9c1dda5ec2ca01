using System.Text.Json;
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>A player in the lobby of a running server who sends the economy's commands over the real protocol.</summary>
internal sealed class EconomyPlayer(RunningServer server, ProtocolClient client, string userId, string idToken) : IAsyncDisposable
{
    public const string Lobby = "The Lobby";

    public ProtocolClient Client { get; } = client;

    public string UserId { get; } = userId;

    public static async Task<EconomyPlayer> SignInAsync(RunningServer server, string name = "Asha")
    {
        var (client, account) = await server.LoginGuestAsync(name);
        return new EconomyPlayer(server, client, account.UserId, account.IdToken);
    }

    /// <summary>The same player over a table client's connection, so that it can play hands too.</summary>
    public static EconomyPlayer Of(RunningServer server, TableClient player) => new(server, player.Client, player.UserId, player.IdToken);

    /// <summary>Sends the command with the player's token and waits for its answer (the command's name without "control.").</summary>
    public async Task<ServerObject> AskAsync(string command, ServerObject? parameters = null, string room = Lobby)
    {
        await SendAsync(command, parameters, room);
        return await Client.WaitForResponseAsync(command["control.".Length..]);
    }

    public Task SendAsync(string command, ServerObject? parameters = null, string room = Lobby) =>
        Client.RequestAsync(command, (parameters ?? new ServerObject()).PutUtfString("token", idToken), room);

    /// <summary>The next response of that name, skipping others.</summary>
    public Task<ServerObject> NextAsync(string response) => Client.WaitForResponseAsync(response);

    /// <summary>The JSON array a list command answers with under "value".</summary>
    public async Task<JsonElement[]> ListAsync(string command)
    {
        var answer = await AskAsync(command);
        using var json = JsonDocument.Parse(answer.GetUtfString("value")!);
        return [.. json.RootElement.EnumerateArray().Select(row => row.Clone())];
    }

    /// <summary>Today's task of that key as the server lists it.</summary>
    public async Task<JsonElement> TaskAsync(string taskKey) =>
        (await ListAsync("control.get_daily_task")).Single(task => task.GetProperty("taskKey").GetString() == taskKey);

    public async Task<long> BalanceAsync() => (await server.App.Services.GetRequiredService<IAccountStore>().FindAsync(UserId))!.Coins;

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}

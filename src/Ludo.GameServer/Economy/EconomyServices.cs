using Ludo.GameServer.Hosting;
using Ludo.GameServer.Economy.Commands;

namespace Ludo.GameServer.Economy;

/// <summary>The economy's services: its settings, store, verifiers and commands.</summary>
public static class EconomyServices
{
    /// <remarks>
    /// The verifiers are the desktop's, which confirm nothing; a host with an advert network or a store registers
    /// its own after this call, and the last registration wins.
    /// </remarks>
    public static IServiceCollection AddEconomy(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddCheckedOptions<EconomyOptions>(configuration.GetSection(EconomyOptions.Section), options => options.Fault());
        services.AddSingleton<SqliteEconomyStore>();
        services.AddSingleton<IEconomyStore>(provider => provider.GetRequiredService<SqliteEconomyStore>());
        services.AddSingleton<IPlayRecorder>(provider => provider.GetRequiredService<SqliteEconomyStore>());
        services.AddSingleton<IAdRewardVerifier, NoAdRewardVerifier>();
        services.AddSingleton<IReceiptVerifier, NoReceiptVerifier>();
        services.AddSingleton(provider => new Lazy<Zone.Zone>(provider.GetRequiredService<Zone.Zone>));
        services.AddSingleton<ProfilePusher>();
        services.AddSingleton<OwnedCharacters>();
        services.AddSingleton<GetDailyTaskCommand>();
        services.AddSingleton<EconomyCommand>(provider => provider.GetRequiredService<GetDailyTaskCommand>());
        services.AddSingleton<EconomyCommand, SpinWheelCommand>();
        services.AddSingleton<EconomyCommand, AddCoinsCommand>();
        services.AddSingleton<EconomyCommand, CollectTaskRewardCommand>();
        services.AddSingleton<EconomyCommand, WatchRewardedAdCommand>();
        services.AddSingleton<EconomyCommand, AppShareCommand>();
        services.AddSingleton<EconomyCommand, UnlockItemCommand>();
        services.AddSingleton<EconomyCommand, OwnedItemsCommand>();
        services.AddSingleton<EconomyCommand, LeaderboardCommand>();
        return services;
    }
}

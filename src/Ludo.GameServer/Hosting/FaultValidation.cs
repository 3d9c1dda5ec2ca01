using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Hosting;

/// <summary>
/// Binds a section of settings and refuses to start the server when they cannot run it, naming what is wrong;
/// otherwise a bad value passes the start and fails later, on every connection or at every table.
/// </summary>
internal static class FaultValidation
{
    public static IServiceCollection AddCheckedOptions<T>(this IServiceCollection services, IConfiguration section, Func<T, string?> fault)
        where T : class
    {
        services.AddSingleton<IValidateOptions<T>>(new Validator<T>(fault));
        services.AddOptions<T>().Bind(section).ValidateOnStart();
        return services;
    }

    private sealed class Validator<T>(Func<T, string?> fault) : IValidateOptions<T>
        where T : class
    {
        public ValidateOptionsResult Validate(string? name, T options) =>
            fault(options) is { } why ? ValidateOptionsResult.Fail(why) : ValidateOptionsResult.Success;
    }
}

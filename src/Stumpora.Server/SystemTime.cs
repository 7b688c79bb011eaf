using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Stumpora.Server;

/// <summary>
/// The one place the server reads the system clock: every part takes the <see cref="TimeProvider"/>
/// registered here, so a test (or a host) that registers its own first moves all of them at once.
/// </summary>
internal static class SystemTime
{
    public static void Register(IServiceCollection services)
    {
#pragma warning disable RS0030 // the server's one reading of the system clock
        services.TryAddSingleton(TimeProvider.System);
#pragma warning restore RS0030
    }
}

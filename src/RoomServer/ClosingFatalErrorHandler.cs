using Microsoft.Extensions.DependencyInjection.Extensions;

namespace StreetChase.RoomServer;

/// <summary>
/// How this server ends when the cluster has declared it dead (it was frozen or cut off for longer
/// than the others wait for it) or its runtime fails beyond repair: the connections of its clients
/// are closed first, so their phones hear of it at once instead of after their own timeout, then
/// the process ends at once, as the runtime's own handler ends it: a server the others have given
/// up must not go on serving rooms they have already told lost.
/// </summary>
public sealed class ClosingFatalErrorHandler(IServiceProvider services, ILogger<ClosingFatalErrorHandler> log) : IFatalErrorHandler
{
    /// <summary>At most this long for the connections' closes to go out.</summary>
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    /// <summary>Registers the handler in place of the runtime's.</summary>
    public static void Register(ISiloBuilder silo) => silo.Services.Replace(ServiceDescriptor.Singleton<IFatalErrorHandler, ClosingFatalErrorHandler>());

    public bool IsUnexpected(Exception exception) => exception is not ThreadAbortException;

    public void OnFatalException(object? sender, string? context, Exception? exception)
    {
        // Written at once: the logger's queue may not drain before the end.
        Console.Error.WriteLine($"fatal: {context} ({exception?.GetType().Name ?? "no exception"}); the connections are closed and the server ends");
        try
        {
            int closed = services.GetService<RoomRelay>()?.CloseAll(CloseWait) ?? 0;
            Console.Error.WriteLine($"fatal: {closed} connections closed");
        }
        catch (Exception e)
        {
            log.LogError(e, "the connections were not all closed");
        }
        Environment.FailFast("the room server ends: " + context, exception);
    }
}

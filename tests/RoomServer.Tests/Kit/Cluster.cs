using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests.Kit;

/// <summary>Two server processes forming one cluster, for one test class.</summary>
public sealed class TwoServers : IDisposable
{
    public readonly ServerProcess First, Second;

    public TwoServers()
    {
        First = ServerProcess.Start();
        try
        {
            Second = ServerProcess.Start(First);
        }
        catch
        {
            First.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Second?.Dispose();
        First.Dispose();
    }
}

/// <summary>One server process, for one test class.</summary>
public sealed class OneServer : IDisposable
{
    public readonly ServerProcess Server = ServerProcess.Start();
    public void Dispose() => Server.Dispose();
}

using System.Net;
using Orleans.Configuration;
using StackExchange.Redis;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// One server's grain directory over a real Redis: whether it can tell that Redis lost its
/// registrations, whatever it registered after the loss.
/// </summary>
public class DirectoryLossTests
{
    static readonly ClusterOptions Cluster = new() { ServiceId = "streetchase-rooms", ClusterId = "directory-test" };

    sealed class Silo(SiloAddress address) : ILocalSiloDetails
    {
        public string Name => "test";
        public string ClusterId => Cluster.ClusterId;
        public string DnsHostName => "localhost";
        public SiloAddress SiloAddress => address;
        public SiloAddress? GatewayAddress => null;
    }

    static GrainAddress Address(string room, SiloAddress silo) =>
        new() { GrainId = GrainId.Create("room", room), SiloAddress = silo, ActivationId = ActivationId.NewId() };

    public enum Loss { Emptied, Behind }

    [Theory]
    [InlineData(Loss.Emptied)]
    [InlineData(Loss.Behind)]
    public async Task A_loss_stays_told_after_a_registration_made_since(Loss loss)
    {
        using var redis = RedisProcess.Start();
        var options = ConfigurationOptions.Parse(redis.Address);
        await using var store = new RedisStore(options, Cluster);
        var silo = SiloAddress.New(new IPEndPoint(IPAddress.Loopback, 11111), 1);
        var directory = new RedisDirectory(store, new Silo(silo));
        var db = await store.Database();

        var first = Address("a", silo);
        await directory.Register(first);
        var countKey = store.Key("registrations/" + silo.ToParsableString());
        var before = await db.KeyDumpAsync(countKey);
        var names = new List<string> { "a", "c" };
        if (loss == Loss.Behind)
        {
            await directory.Register(Address("b", silo));
            names.Add("b");
        }
        Assert.True(await directory.Intact());

        // Redis loses what it had (started again empty), or goes back to a copy from before "b" (a
        // replica that had not caught up); then this server registers one more, which brings Redis's
        // count back to what this server had counted before.
        await db.ExecuteAsync("FLUSHALL");
        if (loss == Loss.Behind)
        {
            await db.KeyRestoreAsync(countKey, before!);
            await db.StringSetAsync(store.Key("grain/" + first.GrainId), System.Text.Json.JsonSerializer.Serialize(first));
        }
        await directory.Register(Address("c", silo));
        Assert.False(await directory.Intact());

        // Written again and counted anew, it is whole.
        await directory.Recount();
        foreach (var held in directory.Held) await directory.Reclaim(held, over: null);
        Assert.True(await directory.Intact());
        foreach (var name in names)
            Assert.NotNull(await directory.Lookup(GrainId.Create("room", name)));
    }
}

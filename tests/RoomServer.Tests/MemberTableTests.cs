using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Configuration;
using StackExchange.Redis;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// Three servers' member tables over one real Redis, driven as Orleans' membership drives them
/// (read, then write on the version read). Redis loses the table; the three read it at once.
/// </summary>
public class MemberTableTests
{
    public enum Loss { Emptied, Behind }

    static readonly ClusterOptions Cluster = new() { ServiceId = "streetchase-rooms", ClusterId = "table-test" };

    [Theory]
    [InlineData(Loss.Emptied)]
    [InlineData(Loss.Behind)]
    public async Task Servers_that_find_the_table_lost_write_it_again_alike_with_every_server_and_a_version_above_any_seen(Loss loss)
    {
        using var redis = RedisProcess.Start();
        var options = ConfigurationOptions.Parse(redis.Address);
        var services = new ServiceCollection().BuildServiceProvider();
        var stores = Enumerable.Range(0, 3).Select(_ => new RedisStore(options, Cluster)).ToArray();
        var tables = stores.Select(s => new RedisMembershipTable(s, services, NullLogger<RedisMembershipTable>.Instance)).ToArray();
        await using var direct = await ConnectionMultiplexer.ConnectAsync(options);
        var db = direct.GetDatabase();
        var key = stores[0].Key("members");
        try
        {
            var silos = Enumerable.Range(0, 3).Select(i => SiloAddress.New(new IPEndPoint(IPAddress.Loopback, 11111 + i), 1000 + i)).ToArray();
            await tables[0].InitializeMembershipTable(true);
            for (int i = 0; i < 3; i++) Assert.True(await Write(tables[i], Entry(silos[i], SiloStatus.Active)));
            foreach (var t in tables) await t.ReadAll();
            var before = await db.KeyDumpAsync(key);

            // Later than the copy a lagging replica would have: server 2 suspects server 1, and only it read that.
            var read = await tables[2].ReadAll();
            var suspected = Entry(silos[1], SiloStatus.Active);
            suspected.AddOrUpdateSuspector(silos[2], DateTime.UtcNow, 2);
            Assert.True(await tables[2].UpdateRow(suspected, read.TryGet(silos[1])!.Item2, read.Version.Next()));
            int highest = (await tables[2].ReadAll()).Version.Version;

            await db.KeyDeleteAsync(key);
            if (loss == Loss.Behind) await db.KeyRestoreAsync(key, before!);

            await Task.WhenAll(tables.Select(t => t.ReadAll()));
            // They end on one table, that succeeds any version they had seen and lists every server.
            var after = await Task.WhenAll(tables.Select(t => t.ReadAll()));
            var version = after[0].Version.Version;
            Assert.All(after, a => Assert.Equal(version, a.Version.Version));
            Assert.True(version > highest, $"version {version} after {highest}");
            var again = after[1];
            Assert.Equal(silos.Order(), again.Members.Select(m => m.Item1.SiloAddress).Order());
            // The newer copy of a row wins: server 2's vote is kept.
            Assert.Equal(new[] { silos[2] }, again.TryGet(silos[1])!.Item1.SuspectTimes!.Select(v => v.Item1));

            // The protocol goes on over it: a write on the version read takes, a stale one does not.
            var declared = again.TryGet(silos[1])!.Item1;
            declared.Status = SiloStatus.Dead;
            Assert.False(await tables[0].UpdateRow(declared, again.TryGet(silos[1])!.Item2, new TableVersion(version, (version - 1).ToString())));
            Assert.True(await tables[0].UpdateRow(declared, again.TryGet(silos[1])!.Item2, again.Version.Next()));
            Assert.Equal(SiloStatus.Dead, (await tables[2].ReadAll()).TryGet(silos[1])!.Item1.Status);
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
        }
    }

    /// <summary>Inserts or updates a server's row as Orleans does: on the version just read, again on a conflict.</summary>
    static async Task<bool> Write(RedisMembershipTable table, MembershipEntry entry)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var read = await table.ReadAll();
            var row = read.TryGet(entry.SiloAddress);
            if (row == null ? await table.InsertRow(entry, read.Version.Next()) : await table.UpdateRow(entry, row.Item2, read.Version.Next())) return true;
        }
        return false;
    }

    static MembershipEntry Entry(SiloAddress silo, SiloStatus status) => new()
    {
        SiloAddress = silo, Status = status, HostName = "host", SiloName = "silo" + silo.Endpoint.Port, SuspectTimes = [],
        StartTime = DateTime.UtcNow, IAmAliveTime = DateTime.UtcNow,
    };
}

using System.Collections.Concurrent;
using System.Text.Json;
using Orleans.GrainDirectory;
using StackExchange.Redis;

namespace StreetChase.RoomServer;

/// <summary>
/// Where each grain's activation lives, one Redis key per grain. A registration goes in where there
/// is none, or over the one it names as previous. Besides, this server keeps the registrations it
/// made (of its own activations) and counts them in Redis: a count there behind the one this server
/// was told means Redis lost some (see <see cref="DirectoryKeeper"/>, which writes them again).
/// </summary>
public sealed class RedisDirectory(RedisStore store, ILocalSiloDetails silo) : IGrainDirectory
{
    // ARGV: the address, the activation id of the registration to replace ("" for none).
    // The registration held instead when there is one, else Redis's count of this server's registrations.
    const string RegisterScript = """
        local cur = redis.call('GET', KEYS[1])
        if cur and cjson.decode(cur).ActivationId ~= ARGV[2] then return cur end
        redis.call('SET', KEYS[1], ARGV[1])
        return redis.call('INCR', KEYS[2])
        """;

    // ARGV: the activation id. Only its own registration goes.
    const string UnregisterScript = """
        local cur = redis.call('GET', KEYS[1])
        if cur and cjson.decode(cur).ActivationId == ARGV[1] then return redis.call('DEL', KEYS[1]) end
        return 0
        """;

    // ARGV: how long the count outlives the last look (a dead server's goes in time). The count.
    const string LookScript = """
        local n = redis.call('GET', KEYS[1])
        if n then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    // ARGV: the count this server was told. A count Redis lost is set back, so it is not found behind again.
    const string CountScript = """
        if tonumber(redis.call('GET', KEYS[1]) or '0') < tonumber(ARGV[1]) then redis.call('SET', KEYS[1], ARGV[1]) end
        return 1
        """;

    static readonly TimeSpan CountKept = TimeSpan.FromDays(1);
    readonly RedisKey count = store.Key("registrations/" + silo.SiloAddress.ToParsableString());
    readonly ConcurrentDictionary<GrainId, GrainAddress> held = new();
    long counted;

    /// <summary>The activations of this server that it registered and has not unregistered.</summary>
    public ICollection<GrainAddress> Held => held.Values;

    /// <summary>False when Redis counts fewer registrations of this server than it made: it lost some.</summary>
    public async Task<bool> Intact()
    {
        // Read first: a registration counted before the question went out is in the answer.
        long mine = Interlocked.Read(ref counted);
        var db = await store.Database();
        var value = await db.ScriptEvaluateAsync(LookScript, [count], [(long)CountKept.TotalMilliseconds], CommandFlags.DemandMaster);
        return (value.IsNull ? 0 : (long)value) >= mine;
    }

    /// <summary>Sets Redis's count back to this server's, before the lost registrations are written again.</summary>
    public async Task Recount()
    {
        var db = await store.Database();
        await db.ScriptEvaluateAsync(CountScript, [count], [Interlocked.Read(ref counted)], CommandFlags.DemandMaster);
    }

    public Task<GrainAddress?> Register(GrainAddress address) => Register(address, null);

    public async Task<GrainAddress?> Register(GrainAddress address, GrainAddress? previousAddress)
    {
        var registered = await Write(address, previousAddress);
        // Registered, now or by an earlier try whose answer was lost.
        if (address.Matches(registered)) held[address.GrainId] = address;
        return registered;
    }

    /// <summary>
    /// Writes a registration of this server's again (or over the previous one named): the one Redis
    /// holds afterwards. What this server holds is left as it is.
    /// </summary>
    public Task<GrainAddress?> Reclaim(GrainAddress address, GrainAddress? over) => Write(address, over);

    async Task<GrainAddress?> Write(GrainAddress address, GrainAddress? previous)
    {
        var db = await store.Database();
        var result = await db.ScriptEvaluateAsync(RegisterScript, [store.Key("grain/" + address.GrainId), count],
            [JsonSerializer.Serialize(address), previous?.ActivationId.ToString() ?? ""], CommandFlags.DemandMaster);
        if (result.Resp2Type == ResultType.BulkString) return JsonSerializer.Deserialize<GrainAddress>(result.ToString());
        // Counted here by this server's own writes, never taken from Redis's count: a registration made
        // after Redis lost some would otherwise bring the two level again and hide the loss.
        Interlocked.Increment(ref counted);
        return address;
    }

    public async Task Unregister(GrainAddress address)
    {
        Forget(address);
        var db = await store.Database();
        await db.ScriptEvaluateAsync(UnregisterScript, [store.Key("grain/" + address.GrainId)], [address.ActivationId.ToString()], CommandFlags.DemandMaster);
    }

    /// <summary>True while that activation is still this server's, registered and not unregistered since.</summary>
    public bool Holds(GrainAddress address) => held.TryGetValue(address.GrainId, out var a) && a.Matches(address);

    /// <summary>Stops counting an activation of this server as held (another one holds its registration).</summary>
    public void Forget(GrainAddress address)
    {
        if (held.TryGetValue(address.GrainId, out var a) && a.Matches(address)) held.TryRemove(new KeyValuePair<GrainId, GrainAddress>(address.GrainId, a));
    }

    public async Task<GrainAddress?> Lookup(GrainId grainId)
    {
        var db = await store.Database();
        var value = await db.StringGetAsync(store.Key("grain/" + grainId), CommandFlags.DemandMaster);
        return value.IsNullOrEmpty ? null : JsonSerializer.Deserialize<GrainAddress>(value.ToString());
    }

    /// <summary>Registrations on dead servers are cleaned as they are looked up (Orleans unregisters them then).</summary>
    public Task UnregisterSilos(List<SiloAddress> siloAddresses) => Task.CompletedTask;
}
